using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// The bridge to the app's native payment handler, which drives the payment gateway. Calls go out as static
/// calls on the handler's class, queued onto the main thread; each payment is answered by one message
/// "call::f0||f1||...||f9" to the object "_MolPay". One payment of each kind waits at a time. A success ends
/// it only when it names its reference id; a failure ends it whatever it names, since it pays nothing. A
/// payment waits for its answer at most the time its caller gives; a success that no waiting payment takes
/// (a late one, one for another reference, a second answer) is handed to <see cref="UnmatchedSuccess"/>,
/// since the gateway was paid for it.
/// </summary>
public sealed class MolPayAndroid : Component, INativeMessageReceiver
{
    public const string ObjectName = "_MolPay";
    public const string HandlerClassName = "com.brackenwell.quorvane.mol.points.MolPayHandler";
    public const string MessageMethod = nameof(OnEvent);
    public const string InitCall = "init";
    public const string InitTestCall = "initTest";
    public const string PayCall = "pay";
    public const string PayWithOutAmountCall = "payWithOutAmount";
    public const string NameSeparator = "::";
    public const string FieldSeparator = "||";
    public const int FieldCount = 10;
    public const string SuccessField = "1";
    /// <summary>The result code of a payment the bridge ended itself (an unreadable answer, a failed call).</summary>
    public const string BridgeFailureCode = "bridge";

    // The current session's bridge.
    private sealed class State
    {
        public MolPayAndroid? Instance;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>A readable success that no waiting payment took: the call name and the answer.</summary>
    public event Action<string, MolPay.PayResultData>? UnmatchedSuccess;

    private Action<MolPay.PayResultData>? _payCompleteAction;
    private Action<MolPay.PayResultData>? _payWithOutAmountCompleteAction;
    private string? _payReferenceId;
    private string? _payWithOutAmountReferenceId;

    /// <summary>The single bridge, made on first use on a persistent "_MolPay".</summary>
    public static MolPayAndroid Instance
    {
        get
        {
            var s = S;
            if (s.Instance.Alive()) return s.Instance!;
            var o = new SceneObject(ObjectName);
            o.MarkPersistent();
            return s.Instance = o.AddComponent<MolPayAndroid>();
        }
    }

    /// <summary>Hands the merchant account to the handler. The key goes to the handler only, never to a log.</summary>
    public void Init(string? secretKey, string? applicationCode) =>
        CallAndroidNative(BuildSettings.Build == BuildType.Test ? InitTestCall : InitCall, [secretKey ?? "", applicationCode ?? ""]);

    /// <summary>A payment of an amount; ends when its answer has been handed to <paramref name="completeAction"/>,
    /// or unanswered after <paramref name="timeoutSeconds"/> of real time (its answer is then unmatched).</summary>
    public IEnumerator Pay(MolPay.PayData data, Action<MolPay.PayResultData>? completeAction, float timeoutSeconds = float.PositiveInfinity)
    {
        bool done = false;
        _payReferenceId = data.ReferenceId;
        _payCompleteAction = r =>
        {
            done = true;
            completeAction?.Invoke(r);
        };
        CallAndroidNative(PayCall,
            [data.ReferenceId, data.Amount.ToString(CultureInfo.InvariantCulture), data.CurrencyCode, data.CustomerId, data.Description]);
        yield return WaitOrGiveUp(() => done, timeoutSeconds, () => Abandon(ref _payCompleteAction, ref _payReferenceId, data.ReferenceId));
    }

    /// <summary>A pin payment; ends when its answer has been handed to <paramref name="completeAction"/>, or
    /// unanswered after <paramref name="timeoutSeconds"/>.</summary>
    public IEnumerator PayWithOutAmount(MolPay.PayWithOutAmountData data, Action<MolPay.PayResultData>? completeAction, float timeoutSeconds = float.PositiveInfinity)
    {
        bool done = false;
        _payWithOutAmountReferenceId = data.ReferenceId;
        _payWithOutAmountCompleteAction = r =>
        {
            done = true;
            completeAction?.Invoke(r);
        };
        CallAndroidNative(PayWithOutAmountCall,
        [
            data.ReferenceId, data.CustomerId, data.VirtualCurrencyName,
            data.VirtualCurrencyRate.ToString("F2", CultureInfo.InvariantCulture), data.Description,
        ]);
        yield return WaitOrGiveUp(() => done, timeoutSeconds,
            () => Abandon(ref _payWithOutAmountCompleteAction, ref _payWithOutAmountReferenceId, data.ReferenceId));
    }

    private IEnumerator WaitOrGiveUp(Func<bool> done, float timeoutSeconds, Action giveUp)
    {
        float waited = 0;
        while (!done())
        {
            if (waited >= timeoutSeconds)
            {
                giveUp();
                yield break;
            }
            yield return null;
            waited += World.Time.UnscaledDeltaTime;
        }
    }

    // The payment stops waiting; its answer, when it comes, finds no payment and is unmatched.
    private static void Abandon(ref Action<MolPay.PayResultData>? pending, ref string? referenceId, string reference)
    {
        if (referenceId != reference) return;
        Log.Warning("MolPayAndroid: the payment " + reference + " was not answered in time");
        pending = null;
        referenceId = null;
    }

    public void OnNativeMessage(string method, string message)
    {
        if (method == MessageMethod) OnEvent(message);
    }

    /// <summary>The handler's answer.</summary>
    public void OnEvent(string message)
    {
        int at = message.IndexOf(NameSeparator, StringComparison.Ordinal);
        string name = at < 0 ? message : message[..at];
        if (name is not (PayCall or PayWithOutAmountCall)) return;
        var fields = at < 0 ? [] : message[(at + NameSeparator.Length)..].Split(FieldSeparator);
        var result = Read(fields);
        if (result == null)
        {
            // Nothing in it can be trusted; the payment waiting for it ends unpaid rather than waiting for ever.
            Log.Error("MolPayAndroid: an unreadable answer to " + name + " ends the payment as failed: " + message);
            result = new MolPay.PayResultData { Result = BridgeFailureCode, ResultInfo = "unreadable answer" };
        }
        if (name == PayCall) OnPayCompleted(result, at >= 0 && fields.Length >= FieldCount);
        else OnPayWithOutAmountCompleted(result, at >= 0 && fields.Length >= FieldCount);
    }

    private void OnPayCompleted(MolPay.PayResultData result, bool readable)
    {
        if (Complete(PayCall, ref _payCompleteAction, ref _payReferenceId, result, readable) && Net_ST.IsDevelopmentBuild)
            Log.Info("OnPayCompleted: " + result.IsSuccess + "\nResult: " + result.Result + "\nResultInfo: " + result.ResultInfo
                + "\nReferenceId: " + result.ReferenceId + "\nAmount: " + result.Amount.ToString(CultureInfo.InvariantCulture)
                + "\nCurrencyCode: " + result.CurrencyCode + "\nCustomerId: " + result.CustomerId
                + "\nVirtualCurrencyAmount: " + result.VirtualCurrencyAmount.ToString(CultureInfo.InvariantCulture)
                + "\nPamentStatusDate: " + result.PamentStatusDate + "\nPaymentId: " + result.PaymentId);
    }

    private void OnPayWithOutAmountCompleted(MolPay.PayResultData result, bool readable)
    {
        if (Complete(PayWithOutAmountCall, ref _payWithOutAmountCompleteAction, ref _payWithOutAmountReferenceId, result, readable) && Net_ST.IsDevelopmentBuild)
            Log.Info("OnPayWithOutAmountCompleted: " + result.IsSuccess);
    }

    // Hands the answer to the waiting payment of its kind. A readable success must name that payment's
    // reference id; one that names another does not end it (the payment keeps waiting for its own, up to its
    // time-out) and is unmatched, as is a success with no payment waiting. A failure (a cancel may come back
    // with its fields empty) ends the payment unpaid.
    private bool Complete(string call, ref Action<MolPay.PayResultData>? pending, ref string? referenceId, MolPay.PayResultData result, bool readable)
    {
        bool paid = readable && result.IsSuccess;
        if (pending == null || (paid && result.ReferenceId != referenceId))
        {
            if (!paid)
            {
                Log.Warning("MolPayAndroid: an answer with no payment waiting is dropped (reference " + result.ReferenceId + ")");
                return false;
            }
            Log.Warning("MolPayAndroid: a success for reference " + result.ReferenceId + " is not the answer of a waiting payment"
                + (pending == null ? "" : " (" + referenceId + " waits)"));
            UnmatchedSuccess?.Invoke(call, result);
            return false;
        }
        var action = pending;
        pending = null;
        referenceId = null;
        action(result);
        return true;
    }

    private static MolPay.PayResultData? Read(string[] f)
    {
        if (f.Length < FieldCount) return null;
        return new MolPay.PayResultData
        {
            IsSuccess = f[0] == SuccessField,
            Result = f[1],
            ResultInfo = f[2],
            ReferenceId = f[3],
            PaymentId = f[4],
            CurrencyCode = f[5],
            Amount = ParseInt(f[6]),
            PamentStatusDate = f[7],
            VirtualCurrencyAmount = (int)Math.Clamp(Math.Truncate(ParseDouble(f[8])), int.MinValue, int.MaxValue),
            CustomerId = f[9],
        };
    }

    public static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static double ParseDouble(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0;

    // Queued onto the main thread. A call that fails ends the payment it started as failed.
    private void CallAndroidNative(string methodName, string[] parmas) =>
        ApplicationObject.ExecuteOnMainThread(() =>
        {
            try
            {
                AndroidBridge.CallStatic(HandlerClassName, methodName, parmas);
            }
            catch (Exception e)
            {
                Log.Error("MolPayAndroid: the native call " + methodName + " failed: " + e.Message);
                var failed = new MolPay.PayResultData { Result = BridgeFailureCode, ResultInfo = e.Message };
                if (methodName == PayCall) OnPayCompleted(failed, false);
                else if (methodName == PayWithOutAmountCall) OnPayWithOutAmountCompleted(failed, false);
            }
        });
}
