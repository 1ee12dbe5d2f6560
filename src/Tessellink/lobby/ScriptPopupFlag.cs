using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;

namespace Tessellink.Lobby;

/// <summary>
/// The country-flag picker: the flags of the flag atlas, the usual thirteen first and the others after
/// them in the atlas's order. A choice is stored and closes the picker; the code travels with the next
/// battle-room join.
/// </summary>
public sealed class ScriptPopupFlag : ScriptPopupPickList
{
    public const string TemplatePath = "Templates/Popup/PopupFlag";

    /// <summary>The flags listed first, in this order; "none" is no flag.</summary>
    public static readonly string[] LeadingCodes = ["none", "us", "in", "gb", "de", "fr", "kr", "br", "jp", "ca", "tw", "ru", "cn"];

    protected override string CloseLogText => "국기 선택 닫기 요청";

    protected override void AddRows()
    {
        var sprite = m_RowBase_item.GetComponent<Sprite>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var code in LeadingCodes) AddFlag(code, listed);
        var atlas = UiRoot.For(Owner)?.Atlases.Find(sprite?.AtlasName)
            ?? throw new InvalidOperationException("the flag row has no atlas '" + sprite?.AtlasName + "'");
        // A sprite whose name differs from a listed code only in case stands for the same country.
        foreach (var s in atlas.Sprites)
            if (!listed.Contains(s.Name.ToLowerInvariant())) AddFlag(s.Name, listed);
    }

    private void AddFlag(string spriteName, HashSet<string> listed)
    {
        string code = spriteName.ToLowerInvariant();
        var row = AddRow(spriteName, spriteName, code);
        if (row.GetComponent<Sprite>() is { } flag) flag.SpriteName = spriteName;
        m_dic_Items[row] = row.Name;
        listed.Add(code);
    }

    protected override void OnRowClick(SceneObject row) => ClickFlag(row);

    public void ClickFlag(SceneObject row)
    {
        if (!m_dic_ids.TryGetValue(row, out var code)) return;
        Net_ST.m_FLAG = code.ToLowerInvariant();
        Net_ST.SAVETEXT(Net_ST.SelectFlagKey, Net_ST.m_FLAG);
        Close();
    }
}
