/*
 * Shows a currency gain as text and sends up to 15 coins from the icon to a target object. Init
 * fills the texts and starts CoinRoutine, at once on an active popup, or through m_pendingCoins
 * and Start on a sleeping one. The routine adds coins to m_items one by one, and StepReady
 * advances them, so they move only while the base popup is in READY_TOUCH. Each coin keeps its own
 * timer and state and finally hides its object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell.Anim;

namespace Tessellink.Shell;

/// <summary>The currency-gain dialog: coins burst from the icon and fly into the counter.</summary>
public sealed class ScriptPopupMoney : ScriptPopupBase
{
    /// <summary>
    /// CoinCount stops at this: an amount of 9 shows no coin, 37 shows 3, and 150 or more shows 15.
    /// </summary>
    public const int MaxCoins = 15;
    public const int MoneyPerCoin = 10;
    public const float FirstCoinDelay = 0.7f;
    public const float CoinInterval = 0.03f;
    public const int PushMin = 250;
    /// <summary>Exclusive upper end of the push length.</summary>
    public const int PushMaxExclusive = 300;
    /// <summary>
    /// Turns the length of a push into the coin's travel time: 250 / 150 is about 1.67 s.
    /// </summary>
    public const float PushSpeed = 150f;
    public const int CoinAnimation = 40001;

    public Label m_titleLabel = null!;
    public Label m_textLabel = null!;
    public int m_Money;
    public Label m_moneyText = null!;
    public Label m_moneyText_shadow = null!;
    public SceneObject m_moneyIcon = null!;
    public SceneObject m_baseObj = null!;
    public SceneObject? m_Target;
    public string m_Clip_Creat = "coin_create";
    public string m_Clip_Hit = "coin_hit";
    public readonly List<Obj_Item_ui> m_items = new();
    /// <summary>Draws the random angle and push of each coin (lower bound included, upper excluded).</summary>
    public Func<int, int, int> RandomRange = Chance.Next;

    /// <summary>How many coins an amount shows.</summary>
    public static int CoinCount(int money) => Math.Min(MaxCoins, money / MoneyPerCoin);

    /// <summary>Coins of an Init made before the popup woke, started at its first frame.</summary>
    private int m_pendingCoins = -1;

    protected override void Start()
    {
        base.Start();
        m_baseObj.SetActive(false);
        // Zero is a real count, so -1 stands for nothing pending.
        if (m_pendingCoins >= 0) StartRoutine(CoinRoutine(m_pendingCoins));
        m_pendingCoins = -1;
    }

    public void Init(string? _title, string? _text, int _money, SceneObject? _target)
    {
        m_titleLabel.Text = _title ?? "";
        m_textLabel.Text = _text ?? "";
        m_Money = _money;
        // A routine does not run on a sleeping object: the factory sets popups up before they wake.
        if (IsActiveAndEnabled) StartRoutine(CoinRoutine(CoinCount(_money)));
        else m_pendingCoins = CoinCount(_money);
        string amount = "+ " + _money.ToString(CultureInfo.InvariantCulture);
        m_moneyText.Text = amount;
        m_moneyText_shadow.Text = amount;
        // Setting this after the routine's start is soon enough, as the routine waits
        // FirstCoinDelay before it reads the target.
        m_Target = _target;
    }

    public void PlayFx_CREAT() => Play(m_Clip_Creat);

    public void PlayFx_HIT() => Play(m_Clip_Hit);

    private void Play(string clip) => UiRoot.For(Owner)?.PlaySound?.Invoke(clip);

    protected override void StepReady()
    {
        // Finished coins stay in the list; their Step returns at once.
        foreach (var coin in m_items) coin.Step(Time.DeltaTime);
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    private IEnumerator CoinRoutine(int count)
    {
        yield return new WaitForSeconds(FirstCoinDelay);
        for (int i = 0; i < count; i++)
        {
            var coin = World.Instantiate(m_baseObj, m_moneyIcon);
            coin.SetActive(true);
            coin.LocalScale = Owner.LocalScale;
            // The root stands on the target while its first child starts at the icon, so the
            // child's local origin is the destination. Without a live target both stand at the
            // icon, and the coin comes back to where it began.
            coin.Position = m_Target.Alive() ? m_Target!.Position : m_moneyIcon.Position;
            var animated = coin.Children.Count > 0 ? coin.Children[0] : coin;
            animated.Position = m_moneyIcon.Position;
            // A whole-degree angle from 0 to 359 and a length factor from 250 to 299, the angle
            // drawn first.
            var push = STM.DegToVec(RandomRange(0, 360)) * RandomRange(PushMin, PushMaxExclusive);
            m_items.Add(new Obj_Item_ui(this, animated, new Vector2(push.X, push.Y)));
            PlayFx_CREAT();
            yield return new WaitForSeconds(CoinInterval);
        }
    }

    /// <summary>One flying coin: pushed out from the icon, then pulled into its parent's origin, the counter.</summary>
    public sealed class Obj_Item_ui
    {
        /// <summary>
        /// MOVEING covers the whole trip, push and pull; in FLYING the coin stands still while its
        /// animation plays once without looping.
        /// </summary>
        public enum OBJ_STATE { MOVEING = 0, FLYING = 1 }

        public ScriptPopupMoney m_popupMoney;
        public AF_SPRITE_ANI? m_afAni;
        public SceneObject m_afAni_Transform;
        public Vector3 m_oldPos;
        public Vector3 m_targetPos;
        public float m_handling_timeNow;
        public float m_handling_timeMax;
        public bool m_isEnd;
        public OBJ_STATE m_CAR_SATATE = OBJ_STATE.MOVEING;

        public Obj_Item_ui(ScriptPopupMoney owner, SceneObject coin, Vector2 push)
        {
            m_popupMoney = owner;
            m_afAni_Transform = coin;
            m_afAni = coin.GetComponent<AF_SPRITE_ANI>();
            m_oldPos = coin.LocalPosition;
            m_targetPos = m_oldPos + new Vector3(push, 0);
            m_handling_timeNow = m_handling_timeMax = push.Length() / PushSpeed;
            if (m_afAni != null)
            {
                m_afAni.m_isLoop = true;
                m_afAni.SetAnimation(CoinAnimation);
            }
        }

        public void Step(float deltaTime)
        {
            if (m_isEnd) return;
            if (m_CAR_SATATE == OBJ_STATE.FLYING)
            {
                // A coin with no sprite or an empty animation counts as finished too, or it would
                // stay visible at the counter.
                if (m_afAni == null || m_afAni.m_isPause || m_afAni.IsEmpty())
                {
                    m_isEnd = true;
                    m_afAni_Transform.SetActive(false);
                }
                return;
            }
            // Tested before the countdown, so the frame that uses up the time still draws the end
            // of the trip; the hit sound and the last animation follow on the next step.
            if (m_handling_timeNow <= 0 && m_handling_timeMax != 0)
            {
                m_CAR_SATATE = OBJ_STATE.FLYING;
                m_popupMoney.PlayFx_HIT();
                if (m_afAni != null)
                {
                    m_afAni.m_isLoop = false;
                    m_afAni.SetAnimation(CoinAnimation);
                }
                return;
            }
            m_handling_timeNow -= deltaTime;
            // Progress from 0 at the icon to 1 at arrival, slightly more if the last frame
            // overruns. A zero-length push counts as 1, which avoids a division by zero.
            float t = m_handling_timeMax == 0 ? 1f : (m_handling_timeMax - m_handling_timeNow) / m_handling_timeMax;
            float x = Easing.EaseOutExpo(m_oldPos.X, m_targetPos.X, t);
            float y = Easing.EaseOutExpo(m_oldPos.Y, m_targetPos.Y, t);
            // The pushed-out point is itself drawn towards 0 by the same t: the push rules early,
            // the pull late, and at t = 1 the coin is on the origin.
            m_afAni_Transform.LocalPosition = new Vector3(Easing.EaseInExpo(x, 0, t), Easing.EaseInExpo(y, 0, t), 0);
            // Swells from 1 to 1.5 and back to 1; the two formulas meet at t = 0.5, where 2 * 0.25
            // + 1 and 2 - 0.5 are both 1.5.
            float s = t < 0.5f ? 2 * t * t + 1 : 2 - t;
            m_afAni_Transform.LocalScale = new Vector3(s, s, s);
        }
    }
}
