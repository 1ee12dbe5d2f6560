using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// A popup that lists choices as copies of one hidden row under a scrolled table, as the language and
/// flag pickers do: each row maps to the text it shows and to the code it stands for. The list is built
/// when the popup starts and laid out again, from its start, in the next frame.
/// </summary>
public abstract class ScriptPopupPickList : ScriptPopupBase, EventReceiver
{
    public const string RowPrefix = "Item_";

    public ScrollView m_lang_item_panel = null!;
    public Table m_lang_item_table = null!;
    /// <summary>The row copied for every choice: a button that passes its own row to the click.</summary>
    public SceneObject m_RowBase_item = null!;
    public readonly Dictionary<SceneObject, string> m_dic_Items = new();
    public readonly Dictionary<SceneObject, string> m_dic_ids = new();
    public bool m_tableRepaint;

    protected override void Start()
    {
        base.Start();
        m_RowBase_item.SetActive(false);
        SetLayout();
    }

    public void Event(int msgType, MSG_paser? msg) { }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    /// <summary>Builds the rows again; an error stops the list where it came, with the rows made before it kept.</summary>
    public void SetLayout()
    {
        m_tableRepaint = true;
        foreach (var row in m_dic_Items.Keys)
        {
            row.SetActive(false);
            row.Destroy();
        }
        m_dic_Items.Clear();
        m_dic_ids.Clear();
        try
        {
            AddRows();
        }
        catch (Exception e)
        {
            Log.Error("SetLayout 에러:" + e.Message);
        }
    }

    /// <summary>Adds the rows of the list through <see cref="AddRow"/>, in their order.</summary>
    protected abstract void AddRows();

    /// <summary>What a click on <paramref name="row"/> does.</summary>
    protected abstract void OnRowClick(SceneObject row);

    /// <summary>A copy of the row template under the table, named "Item_" + <paramref name="suffix"/>, listed and shown.</summary>
    protected SceneObject AddRow(string suffix, string shown, string code)
    {
        var table = m_lang_item_table.Owner;
        var row = World.Instantiate(m_RowBase_item, table);
        row.LocalScale = table.LocalScale;
        row.Name = RowPrefix + suffix;
        if (row.GetComponent<Button>() is { } button)
        {
            button.OnClick.Clear();
            button.OnClick.Add(() => OnRowClick(row));
        }
        m_dic_Items[row] = shown;
        m_dic_ids[row] = code;
        row.SetActive(true);
        return row;
    }

    protected override void Update()
    {
        KeepAbove(m_lang_item_panel);
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            m_lang_item_table.Reposition();
            m_lang_item_panel.ResetPosition();
        }
        base.Update();
    }
}
