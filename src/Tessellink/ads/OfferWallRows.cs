using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The rows of a more-games list: copies of a hidden template row ("Item_" + index) with a child "poster"
/// that shows the game's picture. The row map keeps its template row first, under the template's own name.
/// </summary>
public static class OfferWallRows
{
    public const string RowPrefix = "Item_";
    /// <summary>A child of a template row that only the template shows (our own sign among the games).</summary>

    /// <summary>The objects of an offer row found by name, from the row.</summary>
    [ObjectPaths(MoreGamesTemplates.PanelTemplate, "Panel/Table/Item")]
    public static class Paths
    {
        public const string PosterName = "poster";
        public const string TemplateOnlyName = "TemplateOnly";
    }

    public static string RowName(int k) => RowPrefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Forgets every row but the template (destroying the copies) and shows the template only when there are games.</summary>
    public static void Reset(OrderedDictionary<string, SceneObject> rows, SceneObject template, bool anyGames)
    {
        foreach (var (_, row) in rows)
            if (!ReferenceEquals(row, template) && row.Alive()) row.Destroy();
        rows.Clear();
        rows.Add(template.Name, template);
        template.SetActive(anyGames);
    }

    /// <summary>Row <paramref name="name"/>, made from the template under <paramref name="table"/> when missing;
    /// its clicks go to <paramref name="click"/> and its presses to <paramref name="press"/>. The row starts hidden.</summary>
    public static SceneObject Get(OrderedDictionary<string, SceneObject> rows, SceneObject template, SceneObject table, string name,
        Action<SceneObject> click, Action? press)
    {
        if (!rows.TryGetValue(name, out var row))
        {
            row = template.World!.Instantiate(template, table);
            row.Name = name;
            row.LocalScale = table.LocalScale;
            row.Find(Paths.TemplateOnlyName)?.SetActive(false);
            // The copy keeps the template's bindings, which name no row.
            foreach (var b in row.GetComponentsInChildren<Button>())
            {
                b.OnClick.Clear();
                var target = row;
                b.OnClick.Add(() => click(target));
            }
            foreach (var t in row.GetComponentsInChildren<TouchEvents>())
            {
                t.OnDown.Clear();
                if (press != null) t.OnDown.Add(press);
            }
            rows.Add(name, row);
        }
        row.SetActive(false);
        return row;
    }

    /// <summary>Keeps a list's clipping panel one depth above the panel that draws the widget around it,
    /// wherever the widget has been placed.</summary>
    public static void KeepAbove(ScrollView list, SceneObject widget)
    {
        if (list.Panel is not { } inner || widget.Parent?.GetComponentInParent<Panel>() is not { } outer) return;
        if (inner.Depth != outer.Depth + 1) inner.Depth = outer.Depth + 1;
    }

    public static TextureWidget? Poster(SceneObject row) => row.Find(Paths.PosterName)?.GetComponent<TextureWidget>();

    /// <summary>Loads a picture (disk cache first) and, at the end of that frame, puts it on the row's poster;
    /// <paramref name="done"/> gets the picture, or null when none came. A row gone meanwhile gets nothing.</summary>
    public static IEnumerator LoadPoster(SceneObject row, string address, Action<WebImage?> done)
    {
        WebImage? image = null;
        yield return STM.I.Load_Texture(address, r => image = r.m_texture);
        yield return new WaitForEndOfFrame();
        if (!row.Alive()) yield break;
        if (image != null && Poster(row) is { } poster)
        {
            poster.Texture = image;
            poster.UvRect = new UiRect(0, 0, 1, 1);
        }
        done(image);
    }
}
