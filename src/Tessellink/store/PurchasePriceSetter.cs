using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// Sits on a label and shows the price of one gem product once, when the label comes up, from the price
/// list "InAppPrice" packaged with the game: in won for Korean, yen for Japanese and dollars for every
/// other language.
/// </summary>
public sealed class PurchasePriceSetter : Component
{
    public const string PriceFileName = "InAppPrice";
    public const string PriceFileExtension = ".json";

    /// <summary>The products of the price list, entry i for <see cref="Id"/> i.</summary>
    public static readonly string[] ProductKeys = [GlobalDefine.InApp_Item_Sku_0, GlobalDefine.InApp_Item_Sku_1, GlobalDefine.InApp_Item_Sku_2];

    /// <summary>One entry of the price list; every price is text as the file holds it.</summary>
    public sealed class PriceBox
    {
        public string KRW = "";
        public string USD = "";
        public string TAX = "";
        public string JPE = "";
    }

    /// <summary>The entry shown; -1 until the screen sets it.</summary>
    public int Id = -1;

    // The current session's price list, read from its assets once.
    private sealed class State
    {
        public List<PriceBox>? PriceList;
        public int LoadCount;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>The price list shared by every label; null until it has been read.</summary>
    public static List<PriceBox>? PriceList => S.PriceList;

    /// <summary>How often the price file has been read this run (a file read for every label would show here).</summary>
    public static int LoadCount => S.LoadCount;

    /// <summary>Reads the price file; a missing or unreadable file gives an empty list and a log line.</summary>
    public static void LoadPriceInfo()
    {
        var s = S;
        s.LoadCount++;
        var list = new List<PriceBox>();
        s.PriceList = list;
        string? text = FileIOManager.ReadTextFile(PriceFileName, PriceFileExtension);
        if (text == null)
        {
            Log.Error("PurchasePriceSetter: the price file " + PriceFileName + PriceFileExtension + " is missing.");
            return;
        }
        try
        {
            if (JsonNode.Parse(text, null, new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonArray entries) throw new JsonException("the file is not a list");
            foreach (var e in entries)
                list.Add(new PriceBox { KRW = Text(e, "Price_KRW"), USD = Text(e, "Price_USD"), TAX = Text(e, "Price_TAX"), JPE = Text(e, "Price_JPE") });
        }
        // An entry that is not an object (a number, a list) cannot be read as a price either.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            list.Clear();
            Log.Error("PurchasePriceSetter: the price file cannot be read: " + e.Message);
        }
    }

    private static string Text(JsonNode? entry, string member) => entry?[member] is JsonValue v ? v.ToString() : "";

    /// <summary>The price text of a list entry in the language of table column <paramref name="langX"/>.</summary>
    public static string PriceText(PriceBox box, int langX) => langX switch
    {
        (int)TABLE_LANG_X.KO => box.KRW + "원",
        (int)TABLE_LANG_X.JA => box.JPE + " 円",
        _ => "$ " + box.USD,
    };

    /// <summary>The text for entry <paramref name="id"/> of the price list; null for an id the list does not hold.</summary>
    public static string? LabelText(int id)
    {
        if (PriceList == null) LoadPriceInfo();
        if (id < 0 || id >= PriceList!.Count) return null;
        return PriceText(PriceList[id], STM.I.Lang_X);
    }

    protected override void Start()
    {
        if (LabelText(Id) is not { } text)
        {
            Log.Error("PurchasePriceSetter: the price list has no entry " + Id + "; the label keeps its text.");
            return;
        }
        if (Owner.GetComponent<Label>() is { } label) label.Text = text;
    }
}
