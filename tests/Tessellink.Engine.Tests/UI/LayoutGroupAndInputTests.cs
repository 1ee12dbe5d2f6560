/*
 * Checks the components that place children (Grid, Table and anchors) and the text input field. A
 * layout runs in a host step or in Root.Layout when RepositionNow is set, or at once through
 * Reposition. Input text is posted to the world's Input and reaches the selected field in the next
 * host step, so the tests step before they read Text. Field builds the input scene, with the line
 * limit deciding how Enter is treated.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class LayoutGroupAndInputTests
{
    /// <summary>
    /// Horizontal fills rows and Vertical fills columns, y going down by the cell height. A limit
    /// of 0 never wraps.
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Horizontal, 3, "0,0 100,0 200,0 0,-50 100,-50")]
    [InlineData(GridArrangement.Vertical, 2, "0,0 0,-50 100,0 100,-50 200,0")]
    [InlineData(GridArrangement.Horizontal, 0, "0,0 100,0 200,0 300,0 400,0")]
    public void GridPlacesChildrenInCells(GridArrangement arrangement, int perLine, string expected)
    {
        using var s = new UiScene();
        var o = UiScene.Object("grid", s.RootObject);
        var grid = o.AddComponent<Grid>();
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        grid.Arrangement = arrangement;
        grid.MaxPerLine = perLine;
        for (int i = 0; i < 6; i++) UiScene.Object("c" + i, o);
        // Inactive children take no cell: five of the six are placed, with no gap at the third.
        o.Children[2].SetActive(false);
        // Nothing asks for the layout here; a new grid is placed by the first step, which also
        // clears RepositionNow.
        s.Host.Step();
        var placed = o.Children.Where(c => c.ActiveSelf).Select(c => $"{c.LocalPosition.X},{c.LocalPosition.Y}");
        Assert.Equal(expected, string.Join(" ", placed));
        Assert.False(grid.RepositionNow);
    }

    [Fact]
    public void GridSortsByNameWhenAsked()
    {
        using var s = new UiScene();
        var o = UiScene.Object("grid", s.RootObject);
        var grid = o.AddComponent<Grid>();
        grid.Sorting = GridSorting.Alphabetic;
        foreach (var n in new[] { "b", "c", "a" }) UiScene.Object(n, o);
        grid.Reposition();
        Assert.Equal(0, o.Find("a")!.LocalPosition.X);
        // Third by name although added second: index 2 times the default cell width of 200.
        Assert.Equal(400, o.Find("c")!.LocalPosition.X);
    }

    [Fact]
    public void TableSizesColumnsAndRowsByTheirLargestChild()
    {
        using var s = new UiScene();
        var o = UiScene.Object("table", s.RootObject);
        var table = o.AddComponent<Table>();
        table.Columns = 2;
        table.Padding = new Vector2(5, 5);
        // Columns become 100 and 50 wide and rows 60 and 30 high, plus 5 of padding on each side.
        // The last child is thus at x = 110 + 5 + 15 = 130 and y = -(70 + 5 + 15) = -90.
        var sizes = new[] { new Vector2(100, 40), new Vector2(50, 60), new Vector2(80, 20), new Vector2(30, 30) };
        for (int i = 0; i < sizes.Length; i++) UiScene.AddWidget<Widget>("c" + i, o, sizes[i].X, sizes[i].Y);
        table.Reposition();
        // Centred pivots: a child sits half its size in from its cell's top-left corner.
        string Pos(int i) => $"{o.Children[i].LocalPosition.X},{o.Children[i].LocalPosition.Y}";
        Assert.Equal("55,-25", Pos(0));
        Assert.Equal("140,-35", Pos(1));
        Assert.Equal("45,-85", Pos(2));
        Assert.Equal("130,-90", Pos(3));
    }

    [Fact]
    public void ALayoutRunFromARepositionCallbackLeavesTheOuterPassWhole()
    {
        using var s = new UiScene();
        var first = UiScene.Object("first", s.RootObject).AddComponent<Grid>();
        var second = UiScene.Object("second", s.RootObject).AddComponent<Grid>();
        second.CellWidth = 100;
        UiScene.Object("a", second.Owner);
        var banner = UiScene.AddWidget<Widget>("banner", s.RootObject, 50, 40);
        banner.LeftAnchor = new Anchor(0, 10);
        // The first grid's callback lays out (to measure, say), then gives the second grid a new child.
        first.OnReposition.Add(() =>
        {
            // Starts a complete pass inside the running one, which must not use up or reset the
            // outer pass's own work.
            s.Root.Layout();
            UiScene.Object("b", second.Owner);
            // Set after the nested pass has ended, so it is left to the outer pass to place "b"
            // and clear the flag.
            second.RepositionNow = true;
        });
        s.Root.Layout();

        // The outer pass still reaches the second grid after the callback, and still places anchors.
        Assert.Equal(100, second.Owner.Find("b")!.LocalPosition.X);
        Assert.False(second.RepositionNow);
        // The root's left edge is -360, the anchor adds 10, and half the width of 50 leads to the
        // centre.
        Assert.Equal(-360 + 10 + 25, banner.Owner.LocalPosition.X);

        // A later pass starts from the tree as it is now, not from what the nested pass left.
        second.Owner.Find("a")!.SetActive(false);
        second.RepositionNow = true;
        s.Root.Layout();
        // With "a" inactive, "b" moves up to the first cell.
        Assert.Equal(0, second.Owner.Find("b")!.LocalPosition.X);
    }

    /// <summary>
    /// The caller disposes the scene. The label's colour and line limit are set before the
    /// InputField is added, black being the colour that typed text must return to. A limit of 1
    /// makes Enter submit, 0 lets it start a new line.
    /// </summary>
    private static (UiScene S, InputField Field, Label Label) Field(int maxLines)
    {
        var s = new UiScene();
        var w = UiScene.AddWidget<Widget>("input", s.RootObject, 400, 60, touch: true);
        var label = UiScene.AddWidget<Label>("label", w.Owner, 400, 60);
        label.MaxLines = maxLines;
        label.Color = UiColor.Black;
        var field = w.Owner.AddComponent<InputField>();
        field.Placeholder = "[ff0000]name";
        return (s, field, label);
    }

    [Fact]
    public void InputFieldTakesCommittedTextAndBackspacesWhileSelected()
    {
        var (s, field, label) = Field(1);
        using (s)
        {
            // The brackets are printed as they stand: neither placeholder nor typed text is read
            // as markup.
            Assert.Equal("[ff0000]name", label.PrintedText);
            Assert.Equal(field.PlaceholderColor, label.Color);
            // Posted while nothing is selected, so it is dropped and must not turn up after the
            // tap either.
            s.World.Input.PostText("ignored");
            s.Host.Step();
            Assert.Equal("", field.Text);
            s.Tap(Vector2.Zero);
            Assert.True(field.IsSelected);
            s.World.Input.PostText("한글");
            s.Host.Step();
            s.World.Input.PostText("[00ff00]x");
            // Posted after the text but in the same step, the backspace still removes the last
            // syllable entered earlier and not the new "x".
            s.World.Input.PostBackspace();
            s.Host.Step();
            Assert.Equal("한[00ff00]x", field.Text);
            // While typing the text ends in the caret, which is no part of the field's text.
            Assert.Equal("한[00ff00]x" + InputField.Caret, label.PrintedText);
            Assert.Equal(UiColor.Black, label.Color);
            field.Deselect();
            Assert.Equal("한[00ff00]x", label.PrintedText);
        }
    }

    [Fact]
    public void SingleLineFieldSubmitsOnEnterAndAPressElsewhereDeselects()
    {
        var (s, field, _) = Field(1);
        using (s)
        {
            int submitted = 0;
            field.OnSubmit.Add(() => submitted++);
            field.CharacterLimit = 3;
            s.Tap(Vector2.Zero);
            // The limit cuts the text to "abc", the line break submits and deselects, and "ef"
            // after it is not taken in.
            s.World.Input.PostText("abcd\nef");
            s.Host.Step();
            Assert.Equal("abc", field.Text);
            Assert.Equal(1, submitted);
            Assert.False(field.IsSelected);
            field.Select();
            // The field is 60 high around the origin, so a press at y = 500 misses it.
            s.Tap(new Vector2(0, 500));
            Assert.False(field.IsSelected);
        }
    }

    [Fact]
    public void MultiLineFieldKeepsNewLines()
    {
        var (s, field, _) = Field(0);
        using (s)
        {
            field.Select();
            s.World.Input.PostText("a\nb");
            s.Host.Step();
            Assert.Equal("a\nb", field.Text);
            // The line break went into the text, so it neither submitted nor ended the selection.
            Assert.True(field.IsSelected);
        }
    }
}
