using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>
/// The star roulette: after a rewarded video the player spins a wheel of six sectors, each paying hints.
/// The sector is drawn by the weights of the "Roulette" game data and paid and saved before the wheel
/// turns, so the animation only shows the result. One spin per opening.
/// </summary>
public sealed class ScriptPopupRoulette : ScriptPopupBase, EventReceiver
{
    public const string RouletteFileName = "Roulette";
    public const string RewardAdPlace = "룰렛 돌리기 광고";
    public const string RewardTitle = "보상 받기";
    /// <summary>Twenty full turns and 30 degrees more; each sector adds <see cref="SectorDegrees"/>.</summary>
    public const float SpinBaseDegrees = -7230f;
    public const float SectorDegrees = 60f;

    /// <summary>One sector of the wheel.</summary>
    public sealed class RoulettePercent
    {
        public int Id { get; init; }
        public int Reward { get; init; }
        public int Probability { get; init; }
    }

    // The current session's sectors, video and random source.
    private sealed class State
    {
        public Func<Action<RewardAdResult>, string, IEnumerator> ShowRewardVideo = DefaultRewardVideo;
        public Func<int, int> RandomBelow = DefaultRandom;
        public List<RoulettePercent>? PercentList;
        public int PercentFullValue;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>Shows a rewarded video with the place text and reports its result once.</summary>
    public static Func<Action<RewardAdResult>, string, IEnumerator> ShowRewardVideo { get => S.ShowRewardVideo; set => S.ShowRewardVideo = value; }

    /// <summary>A uniform whole number from 0 up to (not including) the bound.</summary>
    public static Func<int, int> RandomBelow { get => S.RandomBelow; set => S.RandomBelow = value; }

    public static List<RoulettePercent>? m_percentList { get => S.PercentList; set => S.PercentList = value; }
    public static int m_percentFullValue { get => S.PercentFullValue; set => S.PercentFullValue = value; }

    public bool m_is_popup;
    public TweenRotation m_Spiner = null!;
    public Button m_CloseButton = null!;
    public Button m_StartButton = null!;
    public readonly List<Label> m_RewardList = new();
    public bool m_isRunning;
    public RoulettePercent? m_targetPercent;
    private bool m_videoShowing;

    public static void LoadJson()
    {
        if (m_percentList != null) return;
        var list = GameDataRows.Load(RouletteFileName, "roulette table", Parse);
        m_percentList = list;
        m_percentFullValue = list.Sum(p => p.Probability);
    }

    /// <summary>The sectors of a roulette file in wheel order; a negative weight is a broken file.</summary>
    public static List<RoulettePercent> Parse(string json)
    {
        if (JsonNode.Parse(json) is not JsonArray array) throw new InvalidDataException("The roulette table is not a JSON array.");
        var rows = new List<RoulettePercent>();
        foreach (var row in array)
        {
            var p = new RoulettePercent
            {
                Id = JsonFields.ReadInt(row, "Id"),
                Reward = JsonFields.ReadInt(row, "Reward"),
                Probability = JsonFields.ReadInt(row, "Probability"),
            };
            if (p.Probability < 0) throw new InvalidDataException($"The roulette sector {p.Id} has a negative weight.");
            rows.Add(p);
        }
        return rows;
    }

    /// <summary>The sector that the draw <paramref name="r"/> (0 to the weight sum - 1) lands in, by walking the weights.</summary>
    public static int PickSector(IReadOnlyList<RoulettePercent> sectors, int r)
    {
        for (int i = 0; i < sectors.Count; i++)
        {
            if (r < sectors[i].Probability) return i;
            r -= sectors[i].Probability;
        }
        return -1;
    }

    /// <summary>The wheel's end rotation about z that brings sector <paramref name="index"/> to the pointer.</summary>
    public static float EndRotation(int index) => index * SectorDegrees + SpinBaseDegrees;

    public void Init(bool isPopup)
    {
        m_is_popup = isPopup;
        LoadJson();
        for (int i = 0; i < m_RewardList.Count; i++)
            m_RewardList[i].Text = i < m_percentList!.Count ? m_percentList[i].Reward.ToString(CultureInfo.InvariantCulture) : "";
        m_StartButton.Owner.SetActive(true);
        m_CloseButton.Owner.SetActive(true);
        m_isRunning = false;
        m_videoShowing = false;
        m_targetPercent = null;
        StopAllRoutines();
    }

    /// <summary>The spin button: a rewarded video first; only a granted reward spins.</summary>
    public void StartRoulette()
    {
        // One spin per opening, and one video at a time.
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_isRunning || m_videoShowing || m_targetPercent != null) return;
        StartRoutine(ProcessSpin());
    }

    private IEnumerator ProcessSpin()
    {
        // The start button stays hidden while the video runs, so one tap starts one video.
        m_StartButton.Owner.SetActive(false);
        bool granted = false;
        m_videoShowing = true;
        try
        {
            yield return ShowRewardVideo(r => granted = r.IsSuccess, RewardAdPlace);
        }
        finally
        {
            m_videoShowing = false;
        }
        if (!granted)
        {
            m_StartButton.Owner.SetActive(true);
            yield break;
        }
        if (ScriptPopupAchievement.CountSeeAds() is { } achievements)
            StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string> { ["achiev_info"] = achievements }, null, false));
        EndRewardAd();
    }

    /// <summary>Draws the sector, pays and saves it, then turns the wheel to it.</summary>
    public void EndRewardAd()
    {
        LoadJson();
        int index = m_percentFullValue > 0 ? PickSector(m_percentList!, RandomBelow(m_percentFullValue)) : -1;
        if (index < 0)
        {
            Log.Error("The roulette has no sector with a weight; nothing was paid.");
            m_StartButton.Owner.SetActive(true);
            return;
        }
        var sector = m_percentList![index];
        m_targetPercent = sector;
        m_Spiner.To = new Vector3(0, 0, EndRotation(index));
        PlayerInfo.RouletteValue -= GlobalDefine.RouletteMaxValue;
        Net_ST.I.INVEN_HINT += sector.Reward;
        StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string>
        {
            ["hint"] = Net_ST.I.INVEN_HINT.ToString(CultureInfo.InvariantCulture),
            ["roulette_value"] = PlayerInfo.RouletteValue.ToString(CultureInfo.InvariantCulture),
        }, null, false));

        m_StartButton.Owner.SetActive(false);
        m_CloseButton.Owner.SetActive(false);
        m_Spiner.Enabled = true;
        m_Spiner.ResetToBeginning();
        m_Spiner.PlayForward();
        m_isRunning = true;
    }

    /// <summary>The end of the wheel's turn: the reward dialog, and the way out again.</summary>
    public void RouletteSpinEnd()
    {
        if (!m_isRunning) return;
        STM.I.PopupReward(this, Owner, STM.I.Trans(RewardTitle), true, m_targetPercent?.Reward ?? 0, null, null);
        m_isRunning = false;
        m_CloseButton.Owner.SetActive(true);
    }

    /// <summary>The close button; the gauge behind shows the emptied counter.</summary>
    /// <remarks>A phone's full-screen ad keeps the back key to itself, but the desktop's sample ad is drawn in
    /// the window and lets it through; closing under a running video would drop the reward just watched.</remarks>
    public override void Close()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_isRunning || m_videoShowing) return;
        if (World.FindComponent<RouletteButton>() is { } button)
            button.ReloadButtonInfo(PlayerInfo.RouletteValue, false);
        if (World.FindComponent<GameClearPopup>() is { } clear)
            clear.CheckAndPlayRouletteFingerAnimation();
        base.Close();
    }

    protected override void OnBackKey()
    {
        if (m_is_popup && !m_isRunning) Close();
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        STM.I.Default_Event(this, Owner, msgType, msg);
        m_UI_SATATE = UI_STATE.READY_TOUCH;
    }

    public void CallBack(string text) => Log.Info("CallBack: " + text);

    private static IEnumerator DefaultRewardVideo(Action<RewardAdResult> result, string place)
    {
        if (G.IsInitialized) return G.Ads.RewardAd.ProcessShow(result, place);
        return NoVideo(result);
    }

    private static IEnumerator NoVideo(Action<RewardAdResult> result)
    {
        result(RewardAdResult.NotShown);
        yield break;
    }

    private static int DefaultRandom(int bound) => Chance.Next(0, bound);
}
