namespace Tessellink.Engine.Tests;

public class ScreenPixelsTests
{
    /// <summary>A 4 x 3 screen, top row first, whose pixel at column c, row r from the top has red c and green r.</summary>
    private static ScreenPixels Screen()
    {
        var rgba = new byte[4 * 3 * 4];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                (rgba[(r * 4 + c) * 4], rgba[(r * 4 + c) * 4 + 1], rgba[(r * 4 + c) * 4 + 3]) = ((byte)c, (byte)r, 255);
        return new ScreenPixels(4, 3, rgba);
    }

    /// <summary>The cut's pixels, top row first, as "cr" pairs of the screen's column and row from the top, "--" for transparent.</summary>
    private static string Read(ScreenPixels p)
    {
        var rows = new List<string>();
        for (int r = 0; r < p.Height; r++)
        {
            var row = "";
            for (int c = 0; c < p.Width; c++)
            {
                int i = (r * p.Width + c) * 4;
                row += p.Rgba[i + 3] == 0 ? "--" : $"{p.Rgba[i]}{p.Rgba[i + 1]}";
            }
            rows.Add(row);
        }
        return string.Join(" ", rows);
    }

    [Theory]
    // The origin is the lower left: y 0 is the bottom row (row 2 from the top).
    [InlineData(0, 0, 2, 1, "0212")]
    [InlineData(1, 1, 2, 2, "1020 1121")]
    [InlineData(0, 0, 4, 3, "00102030 01112131 02122232")]
    // Whatever lies off the screen is transparent.
    [InlineData(3, 2, 2, 2, "---- 30--")]
    [InlineData(-1, -1, 2, 2, "--02 ----")]
    [InlineData(3, 2, 2, 1, "30--")]
    [InlineData(5, 0, 1, 1, "--")]
    public void A_cut_takes_the_rectangle_from_the_lower_left(int x, int y, int width, int height, string expected)
    {
        var cut = Screen().Cut(x, y, width, height);

        Assert.Equal((width, height), (cut.Width, cut.Height));
        Assert.Equal(expected, Read(cut));
        Assert.Equal(x >= 0 && y >= 0 && x + width <= 4 && y + height <= 3, Screen().Holds(x, y, width, height));
    }
}
