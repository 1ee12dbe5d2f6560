namespace Tessellink.Framework;

/// <summary>
/// Marks a class of object paths: each of its <c>const string</c> fields is the path (child names joined by
/// '/') of an object that code finds by name, written once beside the builder that names the object. With a
/// template, a path leads from one of <see cref="Under"/> (paths from the template's root; the root itself
/// when none is given) to an object the template builds; without one, the objects are built in code at run
/// time (rows, buttons) and the paths lead from such an object. The by-name tests build each and resolve
/// every path, so a renamed object fails there instead of leaving a screen silently unfilled.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ObjectPathsAttribute : Attribute
{
    /// <summary>Paths from objects built in code.</summary>
    public ObjectPathsAttribute() { }

    /// <summary>Paths from the root of <paramref name="template"/>, or from any of <paramref name="under"/> in it.</summary>
    public ObjectPathsAttribute(string template, params string[] under)
    {
        Template = template;
        Under = under.Length == 0 ? [""] : under;
    }

    /// <summary>The registered template that builds the objects; null when code builds them.</summary>
    public string? Template { get; }

    /// <summary>The objects the paths lead from, as paths from the template's root ("" is the root).</summary>
    public string[] Under { get; } = [];
}
