using System.Reflection;
using Tessellink.Boot;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Puzzle;
using Tessellink.Sheets;
using Tessellink.Shell;

namespace Tessellink.Tests.Framework;

/// <summary>
/// The object paths code finds by name: every class marked <see cref="ObjectPathsAttribute"/> in the game and
/// its developer sheets is found by reflection, its template built (or, for objects built in code, such an
/// object built the way its screen builds it), and each of its paths resolved. A renamed object or a typed
/// path that leads nowhere fails here, named by holder, template and path.
/// </summary>
public sealed partial class ByNameLookupTests
{
    private static readonly Assembly[] PathAssemblies = [typeof(GameBoot).Assembly, typeof(DeveloperSheets).Assembly];

    public static TheoryData<string> PathHolders()
    {
        var data = new TheoryData<string>();
        foreach (var t in Holders()) data.Add(t.FullName!);
        return data;
    }

    private static IEnumerable<Type> Holders() => PathAssemblies
        .SelectMany(a => a.GetTypes())
        .Where(t => t.GetCustomAttribute<ObjectPathsAttribute>() != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>The objects built in code whose paths a holder without a template declares, built the way
    /// the screens build them, keyed by the holder.</summary>
    private static readonly Dictionary<Type, Func<SceneObject, IEnumerable<SceneObject>>> CodeBuilt = new()
    {
        [typeof(UiBuild.Paths)] = parent => [
            UiBuild.Button("Button", parent, "btn_blue", 200, 80, 1, UiBuild.Art, 0, 0, "OK").Owner,
            UiParts.Button("Part", parent, 0, 0, 200, 80, "OK", "btn_blue", () => { }).Owner,
            UiParts.Button("Coloured", parent, 0, 0, 200, 80, "OK", UiColor.White, () => { }).Owner],
        [typeof(SceneMain.TopMessagePaths)] = parent => [Lobby(parent).m_top_message!],
        [typeof(ScriptwidgetMoney.Paths)] = parent => [ScriptwidgetMoney.FindByName(Lobby(parent).World, ScriptwidgetMoney.FreeBoxObjectName)!],
    };

    /// <summary>The lobby as the shell builds it, under a menu of its own.</summary>
    private static SceneMain Lobby(SceneObject parent) => LobbyScreen.Build(new SceneObject("MainMenu", parent), parent);

    [Fact]
    public void Paths_are_declared_and_every_holder_built_in_code_has_a_builder()
    {
        var holders = Holders().ToList();
        Assert.NotEmpty(holders);
        var problems = new List<string>();
        foreach (var t in holders)
        {
            if (PathsOf(t).Count == 0) problems.Add($"{t.FullName}: declares no path");
            var attr = t.GetCustomAttribute<ObjectPathsAttribute>()!;
            if (attr.Template == null && !CodeBuilt.ContainsKey(t)) problems.Add($"{t.FullName}: built in code, but no builder in {nameof(CodeBuilt)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(PathHolders))]
    public void Every_declared_path_leads_to_an_object_its_builder_makes(string holder)
    {
        var type = Holders().Single(t => t.FullName == holder);
        var attr = type.GetCustomAttribute<ObjectPathsAttribute>()!;
        using var game = BootedWithTemplateRoot(out var uiRoot);
        var parent = new SceneObject("Parent", uiRoot);

        var problems = new List<string>();
        List<(string Where, SceneObject Object)> starts;
        string what;
        if (attr.Template is { } template)
        {
            what = $"{holder} in template '{template}'";
            var root = game.World.Templates.Instantiate(template, parent);
            Assert.True(root != null, $"{what}: the template builds nothing");
            starts = [];
            foreach (var under in attr.Under)
            {
                var start = under.Length == 0 ? root : root.Find(under);
                if (start == null) problems.Add($"{what}: no '{under}' to lead from{Near(root, under)}");
                else starts.Add((under, start));
            }
        }
        else
        {
            what = $"{holder} (built in code)";
            Assert.True(CodeBuilt.TryGetValue(type, out var build), $"{what}: no builder");
            starts = build(parent).Select(o => (o.Name, o)).ToList();
        }

        foreach (var (name, path) in PathsOf(type))
            if (starts.Count > 0 && !starts.Any(s => s.Object.Find(path) != null))
                problems.Add($"{what}: {name} = '{path}' leads nowhere from {string.Join(", ", starts.Select(s => "'" + s.Where + "'"))}{Near(starts[0].Object, path)}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Where objects of the path's last name are, to point a wrong path at the right one.</summary>
    private static string Near(SceneObject from, string path)
    {
        var name = UiBuild.NameIn(path);
        var found = new List<string>();
        void Walk(SceneObject o, string at)
        {
            foreach (var c in o.Children)
            {
                var here = at.Length == 0 ? c.Name : at + "/" + c.Name;
                if (c.Name == name) found.Add(here);
                Walk(c, here);
            }
        }
        Walk(from.Root, "");
        return found.Count == 0 ? "" : $" (objects named '{name}': {string.Join(", ", found.Take(4))})";
    }

    private static List<(string Name, string Path)> PathsOf(Type holder) => holder
        .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string))
        .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
        .ToList();
}
