using System.Text.Json;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Puzzle;

namespace Tessellink.Progression;

/// <summary>Reads a game-data table of rows; a missing or unreadable file is logged and reads as no rows.</summary>
public static class GameDataRows
{
    public static List<T> Load<T>(string fileName, string what, Func<string, List<T>> parse)
    {
        string? text = FileIOManager.ReadTextFile(fileName, ChapterList.GameDataExtension);
        if (text == null)
        {
            Log.Error($"The {what} GameData/{fileName}{ChapterList.GameDataExtension} was not found.");
            return [];
        }
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Error($"The {what} cannot be read: {e.Message}");
            return [];
        }
    }
}
