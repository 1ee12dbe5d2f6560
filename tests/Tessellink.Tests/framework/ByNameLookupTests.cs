using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Sheets;
using Tessellink.Boot;

namespace Tessellink.Tests.Framework;

/// <summary>
/// Screens and code that meet through names: every registered template builds, every callback a popup is
/// given by name exists as a method. A typo fails here instead of leaving a button silent.
/// </summary>
public sealed partial class ByNameLookupTests
{
    private static readonly Assembly Game = typeof(GameBoot).Assembly;
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_registered_template_builds_and_wakes_without_an_error()
    {
        var built = BuildEveryTemplate(out var failures);

        Assert.NotEmpty(built);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_callback_named_by_a_string_is_a_method_of_the_game()
    {
        var calls = ByNameCalls();
        Assert.NotEmpty(calls);
        var missing = new List<string>();
        foreach (var (where, name) in calls)
            if (!Answerers().Contains(name)) missing.Add($"{where}: no method '{name}' taking one answer");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>The game booted offline, and a persistent UI root with the game's atlases to build templates under.</summary>
    private static GameHost BootedWithTemplateRoot(out SceneObject uiRoot)
    {
        var game = new GameHost(options: new LaunchOptions { Offline = true });
        GameBoot.Start(game.Context, new LaunchOptions { Offline = true }, DeveloperSheets.Register);
        Assert.True(game.Host.Step());
        uiRoot = new SceneObject("Template Root");
        uiRoot.AddComponent<UiRoot>();
        uiRoot.MarkPersistent();
        GameAtlases.Install(uiRoot.GetComponent<UiRoot>()!, game.Context.Assets);
        return game;
    }

    /// <summary>Builds each template of a booted game under a popup parent and steps a frame so its
    /// components wake; a template that throws, builds nothing, logs an error while built or fails its first
    /// frame is a failure. (What a woken popup then hears from the offline store is its own tests' business.)</summary>
    private static List<SceneObject> BuildEveryTemplate(out List<string> failures)
    {
        failures = new List<string>();
        var roots = new List<SceneObject>();
        using var game = BootedWithTemplateRoot(out var uiRoot);
        foreach (var path in game.World.Templates.Paths.Order(StringComparer.Ordinal).ToArray())
        {
            int logged = game.Logs.Entries.Count;
            try
            {
                var parent = new SceneObject("Parent", uiRoot);
                var o = game.World.Templates.Instantiate(path, parent);
                foreach (var e in game.Logs.Entries.Skip(logged).Where(e => e.Level == LogLevel.Error))
                    failures.Add($"{path}: logged {e.Text}");
                if (o == null) { failures.Add($"{path}: built nothing"); continue; }
                o.SetActive(true);
                if (!game.Host.Step()) failures.Add($"{path}: its first frame failed");
                roots.Add(o);
            }
            catch (Exception e)
            {
                failures.Add($"{path}: {e.GetType().Name}: {e.Message}");
            }
        }
        return roots;
    }

    /// <summary>Names of the methods that can take a popup's answer: one parameter, on any type of the game.</summary>
    private static HashSet<string> Answerers() => _answerers ??= PathAssemblies.SelectMany(a => a.GetTypes())
        .SelectMany(t => t.GetMethods(All))
        .Where(m => m.GetParameters().Length == 1)
        .Select(m => m.Name)
        .ToHashSet(StringComparer.Ordinal);

    private static HashSet<string>? _answerers;

    /// <summary>The game's methods that take a receiver (a sender) and the name of a method to call on it,
    /// by name, with the positions of those names among their parameters.</summary>
    private static Dictionary<string, List<(int Required, int Count, int[] Names)>> ByNameMethods()
    {
        var found = new Dictionary<string, List<(int, int, int[])>>(StringComparer.Ordinal);
        foreach (var m in Game.GetTypes().SelectMany(t => t.GetMethods(All)))
        {
            var ps = m.GetParameters();
            if (!ps.Any(p => p.Name?.TrimStart('_') == "sender")) continue;
            // An extension method is called on its receiver, so its arguments start after the receiver parameter.
            if (m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false)) ps = ps[1..];
            var names = ps.Select((p, i) => (p, i))
                .Where(x => x.p.ParameterType == typeof(string) && x.p.Name!.EndsWith("method", StringComparison.OrdinalIgnoreCase))
                .Select(x => x.i).ToArray();
            if (names.Length == 0) continue;
            if (!found.TryGetValue(m.Name, out var list)) found[m.Name] = list = new();
            list.Add((ps.Count(p => !p.IsOptional), ps.Length, names));
        }
        return found;
    }

    /// <summary>Every method name given to a by-name call in the game's source, as a literal or through a
    /// string constant; names passed through parameters are the popups' own forwarding and are left out.</summary>
    private static List<(string Where, string Name)> ByNameCalls()
    {
        var methods = ByNameMethods();
        var calls = new List<(string, string)>();
        foreach (var (file, text) in GameSources())
        {
            foreach (Match m in CallStart().Matches(text))
            {
                if (!methods.TryGetValue(m.Groups[1].Value, out var overloads)) continue;
                var args = Arguments(text, m.Index + m.Length);
                var positions = overloads.Where(o => o.Required <= args.Count && args.Count <= o.Count).SelectMany(o => o.Names).Distinct();
                foreach (var i in positions.Where(i => i < args.Count))
                    if (NameIn(args[i]) is { } name)
                        calls.Add(($"{file}:{LineOf(text, m.Index)}", name));
            }
        }
        return calls;
    }

    /// <summary>The method name an argument gives: a literal's text, or a string constant's value.</summary>
    private static string? NameIn(string arg)
    {
        if (StringLiteral().Match(arg) is { Success: true } lit) return lit.Groups[1].Value;
        if (!DottedName().IsMatch(arg) || arg is "null") return null;
        var parts = arg.Split('.');
        var field = PathAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => parts.Length == 1 || t.Name == parts[^2])
            .Select(t => t.GetField(parts[^1], All))
            .FirstOrDefault(f => f is { IsLiteral: true } && f.FieldType == typeof(string));
        return field?.GetRawConstantValue() as string;
    }

    private static IEnumerable<(string File, string Text)> GameSources()
    {
        var src = Path.Combine(Tessellink.Tools.RepositoryRoot.Find(AppContext.BaseDirectory), "src");
        // The game and its developer sheets, which open the game's popups with answers of their own.
        foreach (var project in new[] { "Tessellink", "Tessellink.Sheets" })
        {
            var root = Path.Combine(src, project);
            foreach (var f in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, f);
                if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
                yield return (Path.Combine(project, rel), File.ReadAllText(f));
            }
        }
    }

    /// <summary>The top-level arguments of a call whose opening parenthesis ends just before <paramref name="at"/>.</summary>
    private static List<string> Arguments(string text, int at)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        int depth = 0;
        for (int i = at; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"' || c == '\'')
            {
                int start = i;
                bool verbatim = i > 0 && text[i - 1] == '@';
                for (i++; i < text.Length && text[i] != c; i++)
                    if (text[i] == '\\' && !verbatim) i++;
                current.Append(text, start, Math.Min(i, text.Length - 1) - start + 1);
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth-- == 0)
                {
                    if (current.ToString().Trim() is { Length: > 0 } last) args.Add(last);
                    break;
                }
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(current.ToString().Trim());
                current.Clear();
                continue;
            }
            current.Append(c);
        }
        return args;
    }

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    [GeneratedRegex(@"\b([A-Za-z_][A-Za-z0-9_]*)\s*\(")]
    private static partial Regex CallStart();

    [GeneratedRegex(@"^""([^""\\]*)""$")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex DottedName();
}
