/*
 * Plays a conversation row by row from a talk table. InitTalking stores the table and first row,
 * notes the name plate's resting pose and lays that row out. From then on KeyTalk either completes
 * the line being typed or has MakeLayout step to the next row, until an end marker or the end of
 * the table closes the talk. MakeLayout hands the text to the typer and keeps one FaceState per
 * actor in m_PORTRAIT_LIST, filled by NewFace from the current row; Update eases plate and
 * portraits toward the targets set there.
 */
using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Progression;

/// <summary>
/// A dialogue scene played from the rows of a talk table: speaker, portrait animation, the portrait's
/// place and how long it stays, and the line in several languages. A tap shows the next row, or finishes
/// the line being typed. The speaker's portrait is drawn full size; the others shrink and dim.
/// </summary>
public sealed class ScriptPopupTalking : Component, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupTalking";
    public const string SoundMarker = "#SOUND";
    public const string EndMarker = "#END";
    public const string MessageColumnPrefix = "MESSAGES_";
    public const float TapGuardSeconds = 1f;
    public const int PortraitDepth = 100;
    public const float ClosedShadowAlpha = 0.1f;
    private const float NamePlateSpring = 15f;
    private const float PortraitSpring = 7f;
    private const float DimmedColor = 0.6f;
    private const float DimmedScale = 0.9f;
    /// <summary>A portrait's place runs from -100 to 100 across the text panel's width.</summary>
    private const int PlaceSpan = 200;

    /// <summary>
    /// The popup goes from CREATED to READY_TOUCH in Update, to CLOSE_ANI in Close and to CLOSED in
    /// Closed. Close acts in READY_TOUCH alone, so it cannot run twice.
    /// </summary>
    public enum UI_STATE
    {
        CREATED = 0,
        OPEN_ANI = 1,
        READY_TOUCH = 2,
        CALL_REWARD = 3,
        CLOSE_ANI = 4,
        CLOSED = 5,
    }

    /// <summary>One portrait on screen.</summary>
    public sealed class FaceState
    {
        public string ACTOR_NAME = "";
        /// <summary>
        /// Counts down by one with each further row laid out; the portrait expires when it falls
        /// below zero. A VIEW of 2 therefore lasts through the next two rows and runs out on the
        /// third.
        /// </summary>
        public int VIEW_LIFE;
        /// <summary>
        /// A local X position in the panel's units, not a percentage: NewFace has already converted
        /// the X_POS cell.
        /// </summary>
        public int TARGET_X_PER;
        public AF_SPRITE_ANI FACE = null!;
    }

    public UI_STATE m_UI_SATATE;
    public Sprite m_sprite_shadow = null!;
    public TweenAlpha m_shadowFade = null!;
    public readonly List<Tween> m_closeTweens = new();
    public Sprite m_panel_name = null!;
    public Label m_label_name = null!;
    public Sprite m_panel_text = null!;
    public Label m_label_text = null!;
    public ScriptPopupTalking_Typer m_Typer_text = null!;
    public AF_SPRITE_ANI m_Portrait = null!;
    public SceneObject m_PortraitParent = null!;
    public SceneObject m_SkipButton = null!;
    public int m_Portrait_Top_Depth = PortraitDepth;
    public string m_u8csv_fileName = "";
    public int m_findRow = -1;
    public int m_findLang = -1;
    public Quaternion m_panel_name_Angles = Quaternion.Identity;
    public Vector3 m_panel_name_Pos;
    public readonly Dictionary<string, FaceState> m_PORTRAIT_LIST = new();
    public float m_PORTRAIT_ZOOM = 1f;
    public string m_NowName = "";
    public UiCallback? m_eventBtn;
    public string m_Ok_return = "";
    /// <summary>
    /// Starts true so that taps and Close are refused even before Start has begun the guard.
    /// </summary>
    public bool m_PROTECT_BUTTON = true;

    /// <summary>
    /// Without a sender or a method name the talk still plays, and closes without calling anyone.
    /// </summary>
    public void InitTalking(string _u8csv_fieName, int _row_id, object? _sender, string? _Ok_method, string? _Ok_return)
    {
        if (_sender != null && !string.IsNullOrEmpty(_Ok_method))
        {
            m_Ok_return = _Ok_return ?? "";
            m_eventBtn = UiCallback.Call(_sender, _Ok_method).WithField(this, nameof(m_Ok_return));
        }
        SetUp(_u8csv_fieName, _row_id);
    }

    public void InitTalking(string _u8csv_fieName, int _row_id, object? _sender, Action? _ok_ED)
    {
        if (_ok_ED != null) m_eventBtn = UiCallback.Of(_ok_ED);
        SetUp(_u8csv_fieName, _row_id);
    }

    /// <summary>The talk table's column for the player's language, else the default column.</summary>
    public static int MessageColumn(string languageCode) =>
        Enum.TryParse<TABLE_TALK_1_X>(MessageColumnPrefix + languageCode.ToUpperInvariant(), out var column)
        && Enum.IsDefined(column) && column.ToString().StartsWith(MessageColumnPrefix, StringComparison.Ordinal)
            ? (int)column
            : (int)TABLE_TALK_1_X.MESSAGES_DEFAULT;

    private void SetUp(string table, int row)
    {
        m_u8csv_fileName = table;
        m_findRow = row;
        // The resting pose must be read before MakeLayout, which displaces the plate; read
        // afterwards, the displaced spot would become the place Update returns it to.
        m_panel_name_Angles = m_panel_name.Owner.LocalRotation;
        m_panel_name_Pos = m_panel_name.Owner.LocalPosition;
        m_Portrait_Top_Depth = m_Portrait.GetComponent<AF_WIDGET>()?.Depth ?? m_Portrait.m_depthUi;
        m_findLang = MessageColumn(Net_ST.m_LANG);
        MakeLayout(false);
    }

    protected override void Start()
    {
        m_label_text.Text = "";
        m_Portrait.Owner.SetActive(false);
        m_UI_SATATE = UI_STATE.CREATED;
        StartRoutine(TapGuard());
    }

    /// <summary>
    /// For the first second a tap neither skips text nor closes the talk, so the tap that opened it
    /// cannot carry through. The wait uses unscaled time and so also ends while the game is paused.
    /// </summary>
    private IEnumerator TapGuard()
    {
        m_SkipButton.SetActive(false);
        m_PROTECT_BUTTON = true;
        yield return new WaitForUnscaledSeconds(TapGuardSeconds);
        m_SkipButton.SetActive(true);
        m_PROTECT_BUTTON = false;
    }

    public void KeyTalk()
    {
        if (m_PROTECT_BUTTON) return;
        if (m_Typer_text.IsTyping()) m_Typer_text.SetEndTypeing();
        else MakeLayout(true);
    }

    private string Cell(TABLE_TALK_1_X column) => Cell((int)column);

    /// <summary>
    /// Gives "" for a table that did not load, a row outside it or a row too short for the column.
    /// The column itself must not be negative, so SetUp has to set m_findLang before the first
    /// read.
    /// </summary>
    private string Cell(int column)
    {
        var rows = STM.I.Table_Load(m_u8csv_fileName);
        if (rows == null || m_findRow < 0 || m_findRow >= rows.Length || column >= rows[m_findRow].Length) return "";
        return rows[m_findRow][column];
    }

    private int RowCount() => STM.I.Table_Load(m_u8csv_fileName)?.Length ?? 0;

    public void MakeLayout(bool isNext)
    {
        if (isNext)
        {
            m_findRow++;
            if (m_findRow >= RowCount())
            {
                Close();
                return;
            }
        }
        else if (m_findRow < 0 || m_findRow >= RowCount())
        {
            Log.Error($"The talk table '{m_u8csv_fileName}' has no row {m_findRow}; the first tap closes the talk.");
            // Moves the row to the end so that the next tap's increment lands past it: with 10
            // rows, a start row of -1 becomes 10, then 11, and MakeLayout closes.
            m_findRow = Math.Max(m_findRow, RowCount());
            return;
        }

        string actor = Cell(TABLE_TALK_1_X.ACTOR_NAME);
        if (actor.Equals(SoundMarker, StringComparison.OrdinalIgnoreCase)) return;
        if (actor.Equals(EndMarker, StringComparison.OrdinalIgnoreCase))
        {
            Close();
            return;
        }

        m_NowName = actor;
        // A change of speaker knocks the plate toward its parent's origin and Update springs it
        // back: from (-200, 50) it jumps to (-160, 5). The same speaker going on leaves it still.
        if (m_label_name.Text != actor)
        {
            var p = m_panel_name.Owner.LocalPosition;
            m_panel_name.Owner.LocalPosition = new Vector3(0.8f * p.X, 0.1f * p.Y, 0);
            m_label_name.Text = actor;
        }
        m_Typer_text.SetText(Cell(m_findLang));

        // Loops over a copy of the keys because expired portraits are removed on the way. Those
        // that remain sink by one depth per row, which keeps a newly shown portrait, set to
        // PortraitDepth, in front.
        foreach (var name in m_PORTRAIT_LIST.Keys.ToList())
        {
            var face = m_PORTRAIT_LIST[name];
            face.VIEW_LIFE--;
            if (face.VIEW_LIFE < 0)
            {
                // An expired portrait whose actor speaks this row is refilled and gets a new life
                // instead of being destroyed and made again.
                if (face.ACTOR_NAME == actor) NewFace(face);
                else
                {
                    face.FACE.Owner.Destroy();
                    m_PORTRAIT_LIST.Remove(name);
                }
            }
            else face.FACE.SetDepth(face.FACE.m_depthUi - 1);
        }

        if (m_PORTRAIT_LIST.ContainsKey(actor)) return;
        var copy = World.Instantiate(m_Portrait.Owner, m_PortraitParent);
        var added = new FaceState { FACE = copy.GetComponent<AF_SPRITE_ANI>()! };
        m_PORTRAIT_LIST[actor] = added;
        NewFace(added);
        var at = copy.LocalPosition;
        // Placed straight at its target, which NewFace has just worked out, so a new portrait
        // appears there instead of sliding in from the template's position.
        copy.LocalPosition = new Vector3(added.TARGET_X_PER, at.Y, at.Z);
    }

    public void NewFace(FaceState _newFace)
    {
        var face = _newFace.FACE;
        string opening = Cell(TABLE_TALK_1_X.EMOTION);
        string loop = Cell(TABLE_TALK_1_X.EMOTION_END);
        face.SetSprite(Cell(TABLE_TALK_1_X.SPB_NAME));
        face.m_isLoop = true;
        // With an EMOTION cell that animation starts first and EMOTION_END is queued after it;
        // with an empty one EMOTION_END starts at once.
        if (opening.Length == 0)
        {
            face.m_isNextAuto = false;
            face.SetAnimation(loop);
        }
        else
        {
            face.m_isNextAuto = true;
            face.SetAnimation(opening);
            face.SetNextAnimation(loop);
        }
        face.SetDepth(PortraitDepth);
        face.Owner.SetActive(true);
        // Colour here and scale below are reset because a reused portrait may have been dimmed and
        // shrunk by Update.
        face.m_Color_Ui = UiColor.White;
        _newFace.ACTOR_NAME = Cell(TABLE_TALK_1_X.ACTOR_NAME);
        _newFace.VIEW_LIFE = JsonFields.ParseInt(Cell(TABLE_TALK_1_X.VIEW));
        // Multiplies before the integer division to keep the fraction: place 50 on a panel 600
        // wide gives 30000 / 200 = 150, whereas 50 / 200 first would give 0. Places -100 and 100
        // give -300 and 300, the panel's edges measured from its middle.
        _newFace.TARGET_X_PER = JsonFields.ParseInt(Cell(TABLE_TALK_1_X.X_POS)) * (int)m_panel_text.Size.X / PlaceSpan;
        // A negative X scale mirrors portraits left of the middle; 0 counts as the right side.
        float side = _newFace.TARGET_X_PER < 0 ? -1f : 1f;
        face.Owner.LocalScale = new Vector3(side, 1, 1) * m_PORTRAIT_ZOOM;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // Taps can lead to a close once the opening shadow fade has stopped or no longer exists.
        if (m_UI_SATATE == UI_STATE.CREATED && !(m_shadowFade.Alive() && m_shadowFade.IsRunning))
            m_UI_SATATE = UI_STATE.READY_TOUCH;

        var plate = m_panel_name.Owner;
        plate.LocalRotation = Quaternion.Lerp(plate.LocalRotation, m_panel_name_Angles, Math.Clamp(dt * NamePlateSpring, 0, 1));
        // Covers a share of the remaining distance each frame, fast at first and then slower: at
        // dt 0.02 the share is 0.02 * 15 = 0.3.
        plate.LocalPosition += (m_panel_name_Pos - plate.LocalPosition) * dt * NamePlateSpring;

        foreach (var face in m_PORTRAIT_LIST.Values)
        {
            var o = face.FACE.Owner;
            var p = o.LocalPosition;
            float x = p.X + (face.TARGET_X_PER - p.X) * dt * PortraitSpring;
            o.LocalPosition = p with { X = x };
            // The current speaker only slides; the colour and scale steps below are for the
            // others.
            if (face.ACTOR_NAME == m_NowName) continue;
            var c = face.FACE.m_Color_Ui;
            face.FACE.m_Color_Ui = new UiColor(c.R + (DimmedColor - c.R) * dt, c.G + (DimmedColor - c.G) * dt, c.B + (DimmedColor - c.B) * dt, c.A);
            // Takes the side from the present X, not the target, so the mirroring follows the
            // portrait if it crosses the middle.
            float s = x >= 0 ? 1f : -1f;
            var target = new Vector3(s * DimmedScale, DimmedScale, DimmedScale) * m_PORTRAIT_ZOOM;
            o.LocalScale += (target - o.LocalScale) * dt * PortraitSpring;
        }

        if (m_UI_SATATE == UI_STATE.READY_TOUCH && STM.I.Is_PRESS_BACK(this)) Close();
    }

    public void Close()
    {
        if (m_PROTECT_BUTTON || m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        // The state changes and m_eventBtn is cleared before the answer runs, so a callback that
        // calls Close again returns at the check above. The answer comes as the close tweens
        // start, not when they end.
        m_UI_SATATE = UI_STATE.CLOSE_ANI;
        foreach (var t in m_closeTweens) t.PlayForward();
        var answer = m_eventBtn;
        m_eventBtn = null;
        answer?.Invoke();
    }

    public void Closed()
    {
        // Ignored while the shadow is still at 0.1 alpha or more; the popup is destroyed only when
        // it has nearly faded out.
        if (m_sprite_shadow.Alpha >= ClosedShadowAlpha) return;
        m_UI_SATATE = UI_STATE.CLOSED;
        Owner.Destroy();
    }

    public void Event(int msgType, MSG_paser? msg) { }
}
