/*
 * Checks how the client reads currency lines, the item table and inventory replies.
 * Inven_DataUpdate is called directly for currency lines, while table and purchase replies travel
 * through the harness as a request and its answer, with a Recorder as the sender. The rule shared
 * by these tests is all or nothing: a bad line or table leaves the balances, the stored version
 * and the stored text as they were.
 */
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public sealed class CurrencyTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The last field reads as count, seconds and maximum, twice over. Two seconds are added to a
    /// countdown, so 60 reads as 62 and 0 as 2. With no fourth field, the inventory JSON held
    /// before is kept.
    /// </summary>
    [Fact]
    public void A_currency_line_sets_gems_gold_and_both_heart_counters()
    {
        h.Net.JSON_INVEN_NOW = System.Text.Json.Nodes.JsonNode.Parse("{\"max\":\"3\"}");
        h.Net.Inven_DataUpdate(new MSG_paser("100|20|3:60:5:1:0:3", 0));
        Assert.Equal((100, 20, 3, 5, 1, 3), (h.Net.INVEN_GEM, h.Net.INVEN_GOLD, h.Net.INVEN_HEART, h.Net.INVEN_HEART_MAX, h.Net.INVEN_HEART2, h.Net.INVEN_HEART2_MAX));
        Assert.Equal(62, h.Net.INVEN_HEART_SEC);
        Assert.Equal(2, h.Net.INVEN_HEART2_SEC);
        Assert.Equal("3", h.Net.JSON_INVEN_NOW!["max"]!.ToString());
    }

    /// <summary>
    /// In all four lines the gem field is valid, so a parser that assigned as it went would already
    /// have set 100. The values 1, 2 and 3 survive only if the whole line is parsed before anything
    /// is written.
    /// </summary>
    [Theory]
    [InlineData("100|x|3:60:5:1:0:3")]
    [InlineData("100|20|3:60:5")]
    [InlineData("100|20|3:60:5:1:0:z")]
    [InlineData("100|20|3:60:5:1:0:3|{bad")]
    public void A_currency_line_with_a_bad_field_changes_nothing(string line)
    {
        h.Net.INVEN_GEM = 1;
        h.Net.INVEN_GOLD = 2;
        h.Net.INVEN_HEART = 3;
        using var log = Log.Capture();
        h.Net.Inven_DataUpdate(new MSG_paser(line, 0));
        Assert.Equal((1, 2, 3), (h.Net.INVEN_GEM, h.Net.INVEN_GOLD, h.Net.INVEN_HEART));
        Assert.True(log.Contains("재화 편집중 에러 발생", LogLevel.Error));
    }

    /// <summary>
    /// Reading INVEN_HEART_SEC has a side effect: once the countdown has run out it queues a money
    /// refresh. With 5 of 5 hearts nothing is due. With 3 of 5 and 1 second, plus the 2 added, the
    /// heart is due after 3 seconds; five reads queue one request, and the next update allows
    /// another.
    /// </summary>
    [Fact]
    public void A_due_heart_asks_for_one_money_refresh_until_the_next_update()
    {
        h.Net.Inven_DataUpdate(new MSG_paser("0|0|5:0:5:0:0:0", 0));
        Assert.Equal(0, h.Net.INVEN_HEART_SEC);
        Assert.Empty(h.Net.m_msgQueue);

        h.Net.Inven_DataUpdate(new MSG_paser("0|0|3:1:5:0:0:0", 0));
        h.Step(4 * 60);
        for (int i = 0; i < 5; i++) Assert.Equal(0, h.Net.INVEN_HEART_SEC);
        Assert.Single(h.Net.m_msgQueue, e => e.m_msg_send == "inven||money");
        h.Net.Inven_DataUpdate(new MSG_paser("0|0|3:0:5:0:0:0", 0));
        h.Step(3 * 60);
        _ = h.Net.INVEN_HEART_SEC;
        Assert.Equal(2, h.Net.m_msgQueue.Count(e => e.m_msg_send == "inven||money"));
    }

    /// <summary>
    /// Sends the item table request with the stored version, as the client would, and answers it
    /// with the given payload.
    /// </summary>
    private Recorder Inven(string payload)
    {
        h.Connected();
        var r = new Recorder();
        h.Net.Send(r, (int)MSG_TYPE.INVEN_DB, "inven||db|" + Net_ST.LOADTEXT("INVEN_VER", ""));
        h.Step();
        h.Hear(h.Reply("inven", payload));
        h.Step();
        return r;
    }

    /// <summary>
    /// The uid may come as a number or as a string. Keys are sorted before comparing, because a
    /// dictionary promises no order.
    /// </summary>
    [Fact]
    public void An_item_table_is_kept_by_uid_and_stored_with_its_version()
    {
        var r = Inven("db|[{\"uid\":1,\"p\":\"a\"},{\"uid\":\"7\"}]|3");
        Assert.Equal("ok", r.Events.Single(e => e.Type == 32).Text);
        Assert.Equal(new[] { 1, 7 }, h.Net.DIC_JSON_PRICE_DB!.Keys.Order());
        Assert.Equal("3", Net_ST.LOADTEXT("INVEN_VER", ""));
    }

    /// <summary>
    /// One table is broken JSON, the other lacks a uid. Neither the version nor the text may move
    /// on to 4, or the next request would claim a table the client does not hold.
    /// </summary>
    [Theory]
    [InlineData("db|{not json|4")]
    [InlineData("db|[{\"name\":\"no uid\"}]|4")]
    public void A_bad_item_table_keeps_the_old_one_and_answers_fail(string payload)
    {
        Net_ST.SAVETEXT("INVEN_VER", "3");
        Net_ST.SAVETEXT("INVEN_TEXT", "[{\"uid\":1}]");
        var r = Inven(payload);
        Assert.Equal("fail", r.Events.Single(e => e.Type == 32).Text);
        Assert.Equal("3", Net_ST.LOADTEXT("INVEN_VER", ""));
        Assert.Equal("[{\"uid\":1}]", Net_ST.LOADTEXT("INVEN_TEXT", ""));
    }

    /// <summary>
    /// A reply with nothing between the bars means the version is current, so the dictionary is
    /// rebuilt from the stored text.
    /// </summary>
    [Fact]
    public void An_unchanged_item_table_is_rebuilt_from_the_stored_one()
    {
        Net_ST.SAVETEXT("INVEN_VER", "3");
        Net_ST.SAVETEXT("INVEN_TEXT", "[{\"uid\":9}]");
        var r = Inven("db||3");
        Assert.Equal("ok", r.Events.Single(e => e.Type == 32).Text);
        Assert.Equal(new[] { 9 }, h.Net.DIC_JSON_PRICE_DB!.Keys);
    }

    /// <summary>
    /// A refusal such as lack_gem is passed on as the status. An unknown subcommand becomes fail,
    /// and a money line, which carries no status, counts as ok.
    /// </summary>
    [Theory]
    [InlineData("buy|lack_gem", "lack_gem", 1)]
    [InlineData("buy|ok|50|20|5:0:5:0:0:0", "ok", 50)]
    [InlineData("what|x", "fail", 1)]
    [InlineData("money|77|0|5:0:5:0:0:0", "ok", 77)]
    public void Inventory_replies_answer_with_their_status_and_apply_only_on_ok(string payload, string status, int gems)
    {
        h.Net.INVEN_GEM = 1;
        h.Connected();
        var r = new Recorder();
        h.Net.Send(r, (int)MSG_TYPE.INVEN_BUY, "inven||buy|1:1");
        h.Step();
        h.Hear(h.Reply("inven", payload));
        h.Step();
        Assert.Equal(status, r.Events.Single(e => e.Type == 35).Text);
        Assert.Equal(gems, h.Net.INVEN_GEM);
    }

    /// <summary>
    /// The escaped quote must not end the string, or the space after it would be stripped.
    /// </summary>
    [Fact]
    public void Json_minify_removes_white_space_outside_strings_only() =>
        Assert.Equal("{\"a b\":[1,2],\"c\":\"x \\\" y\"}", Net_ST.Json_minify("{ \"a b\" : [ 1, 2 ],\n \"c\": \"x \\\" y\" }"));
}
