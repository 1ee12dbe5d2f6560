/*
 * Gathers the shared constants of the game with a few stateless helpers for ranges, grid steps and
 * chapter classes. The four Public_ properties are the exception to the fixed values: they go
 * through Net_ST to the stored text on each access and keep nothing here. Direction ties the grid
 * helpers together, with This as the neutral value that moves nothing.
 */
using System.Numerics;
using Tessellink.Net;
using Tessellink.Puzzle;

namespace Tessellink.Shell;

/// <summary>
/// Game-wide constants, four settings the server drives (kept in the local key-value store), grid
/// directions and two linear mappings. Colours are red, green, blue, alpha in 0 ... 1.
/// </summary>
public static class GlobalDefine
{
    public const string ContentsPath = "GameData/";
    public const int ScreenWidth = 720;
    public const int ScreenHeight = 1280;
    public const float InchToCm = 2.54f;
    /// <summary>
    /// In centimetres, so it must be converted before it is compared with pixels: at 320 dots per
    /// inch it is 0.5 / 2.54 * 320, about 63 pixels.
    /// </summary>
    public const float DragThresholdCM = 0.5f;

    /// <summary>
    /// These versions are text, not numbers: test them for equality, since as text "10" sorts
    /// before "2".
    /// </summary>
    public const string PlayerInfoDataVer = "1";
    public const string StageInfoDataVer = "1";
    public const string AchiDataVer = "1";

    /// <summary>
    /// The other block tags contain this word, so compare tags whole; a search for "Block" inside a
    /// tag would also match moved, hint and field blocks.
    /// </summary>
    public const string BlockTag = "Block";
    public const string MovedBlockTag = "MovedBlock";
    public const string MapTag = "Map";
    public const string HintBlockTag = "HintBlock";
    public const string FieldBlockTag = "FieldBlock";

    public const float NormalBlockSize = 78f;
    public const float FieldBlockSize = 40f;

    /// <summary>
    /// Vector4 cannot be a const, so the colours are computed once when the type is initialised;
    /// 210 becomes about 0.824.
    /// </summary>
    public static readonly Vector4 Ranking_Me = Rgba(210, 130, 9, 255);
    public static readonly Vector4 Ranking_Other = Rgba(104, 65, 6, 255);
    /// <summary>
    /// Cleared, opened and locked are the same opaque white, so these colours alone do not tell the
    /// three states apart.
    /// </summary>
    public static readonly Vector4 ChapterColor_Cleared = Rgba(255, 255, 255, 255);
    public static readonly Vector4 ChapterColor_Opened = Rgba(255, 255, 255, 255);
    public static readonly Vector4 ChapterColor_Locked = Rgba(255, 255, 255, 255);
    public static readonly Vector4 PageDot_Active = Rgba(255, 235, 4, 255);
    public static readonly Vector4 PageDot_Deactive = Rgba(255, 255, 255, 255);

    public const int ChapterTab_EnableTextSize = 54;
    public const float ChapterTap_EnableSize = 250f;
    public static readonly Vector4 ChapterTab_EnableColor = Rgba(255, 207, 10, 255);
    public const int ChapterTab_DisableTextSize = 40;
    public const float ChapterTab_DisableSize = 65f;
    public static readonly Vector4 ChapterTab_DisableColor = Rgba(160, 160, 160, 255);

    public const int DataVersionCurrent = 2;
    public const int RouletteMaxValue = 30;

    /// <summary>
    /// The two lists differ in length, 2 and 9 texts, so an index must be drawn from the Count of
    /// the list it is used on.
    /// </summary>
    public static readonly IReadOnlyList<string> StageClearTexts_Star1 = new[] { "NOT BAD", "CLEAR" };
    public static readonly IReadOnlyList<string> StageClearTexts_StarOther = new[]
    {
        "COOL", "GREAT", "PERFECT", "GOOD", "NICE", "TERRIFIC", "WONDERFUL", "EXCELLENT", "AWESOME",
    };
    public const string StageAllClearText = "CONGRATULATION";

    public const string Achi_StageClear_100 = "achievement_stage_cleared__100";
    public const string Achi_StageClear_1000 = "achievement_stage_cleared__1000";
    public const string Achi_StageClear_2000 = "achievement_stage_cleared__2000";
    public const string Achi_StageClear_3000 = "achievement_stage_cleared__3000";
    public const string Achi_StageClear_5000 = "achievement_stage_cleared__5000";
    public const string LeaderBoard_Google = "leaderboard_player_score";
    public const string InApp_Item_Sku_0 = "tessellink_item_1100";
    public const string InApp_Item_Sku_1 = "tessellink_item_5500";
    public const string InApp_Item_Sku_2 = "tessellink_item_11000";

    // Server-driven settings: each read parses the stored text, each write stores it.
    public const string PublicAdRoundKey = "Public_Ad_Round";
    /// <summary>
    /// A key is the name its value is stored under: renaming one cuts the setting off from what is
    /// already saved.
    /// </summary>
    public const string PublicAdSecondKey = "Public_Ad_Second";
    public const string PublicPushRewardKey = "Public_Push_Reward";
    public const string PublicIsDailyPushSendKey = "Public_Is_Daily_Push_Send";
    public const int DefaultPublicAdRound = 3;
    public const int DefaultPublicAdSecond = 120;
    public const int DefaultPublicPushReward = 100;

    /// <summary>
    /// No copy is held, so a change in the store shows at the next read. Code that needs one steady
    /// value through a calculation should read it once into a local.
    /// </summary>
    public static int Public_Ad_Round
    {
        get => Net_ST.LoadInt(PublicAdRoundKey, DefaultPublicAdRound);
        set => Net_ST.SaveInt(PublicAdRoundKey, value);
    }

    public static int Public_Ad_Second
    {
        get => Net_ST.LoadInt(PublicAdSecondKey, DefaultPublicAdSecond);
        set => Net_ST.SaveInt(PublicAdSecondKey, value);
    }

    public static int Public_Push_Reward
    {
        get => Net_ST.LoadInt(PublicPushRewardKey, DefaultPublicPushReward);
        set => Net_ST.SaveInt(PublicPushRewardKey, value);
    }

    public static bool Public_Is_Daily_Push_Send
    {
        // Only the exact text "on" counts as true; "On", "1" or an unset value, which falls back
        // to "off", gives false. The setter writes just these two texts, so both sides must change
        // together.
        get => Net_ST.LOADTEXT(PublicIsDailyPushSendKey, "off") == "on";
        set => Net_ST.SAVETEXT(PublicIsDailyPushSendKey, value ? "on" : "off");
    }

    public enum Direction
    {
        /// <summary>
        /// Zero is also the value of a Direction field nobody has set, so an unset direction means
        /// staying in place.
        /// </summary>
        This = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    /// <summary>Maps <paramref name="targetValue"/> from [valueMin, valueMax] onto [targetMin, targetMax],
    /// without clamping. The range must not be empty.</summary>
    public static float LerpValue(float targetValue, float valueMin, float valueMax, float targetMin, float targetMax) =>
        (targetValue - valueMin) / (valueMax - valueMin) * (targetMax - targetMin) + targetMin;

    /// <summary>The integer form: the mapped offset is cut toward zero.</summary>
    public static int LerpValue(int targetValue, int valueMin, int valueMax, int targetMin, int targetMax) =>
        targetMin + (int)((float)(targetValue - valueMin) / (valueMax - valueMin) * (targetMax - targetMin));

    /// <summary>Moves a grid position one cell in <paramref name="direct"/> (y grows downwards).</summary>
    public static void MakePosToDirection(ref int xPos, ref int yPos, Direction direct)
    {
        // This and undefined values match no case and leave the position alone. The caller's own
        // variables are changed and no grid bounds are checked: Up from (3, 0) gives (3, -1), so
        // the caller must test the result before indexing with it.
        switch (direct)
        {
            case Direction.Up: yPos--; break;
            case Direction.Down: yPos++; break;
            case Direction.Left: xPos--; break;
            case Direction.Right: xPos++; break;
        }
    }

    /// <summary>The directions across <paramref name="target"/>; all four for This.</summary>
    public static List<Direction> GetNearDirectionValue(Direction target) => target switch
    {
        Direction.Up or Direction.Down => new() { Direction.Left, Direction.Right },
        Direction.Left or Direction.Right => new() { Direction.Up, Direction.Down },
        Direction.This => new() { Direction.Up, Direction.Down, Direction.Left, Direction.Right },
        _ => new(),
    };

    /// <summary>
    /// The match is exact and case-sensitive. Null, an empty text or an unknown name gives None
    /// rather than an exception; None is -1, so check for it before using the class as an index.
    /// </summary>
    public static ChapterClassType StringToChapterClass(string _class) => _class switch
    {
        "Class_Basic" => ChapterClassType.Basic,
        "Class_Difficult" => ChapterClassType.Difficult,
        "Class_Expert" => ChapterClassType.Expert,
        "Class_Challenge" => ChapterClassType.Challenge,
        _ => ChapterClassType.None,
    };

    /// <summary>
    /// Dividing by 255f keeps the division in floats; whole-number division would turn each value
    /// below 255 into 0. The byte parameters hold the results to 0 ... 1.
    /// </summary>
    private static Vector4 Rgba(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
