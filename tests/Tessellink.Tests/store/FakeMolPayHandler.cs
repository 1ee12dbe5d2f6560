using Tessellink.Framework;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>A payment gateway handler the test drives: it records the calls and answers only when told,
/// through the bridge's message to "_MolPay".</summary>
public sealed class FakeMolPayHandler : INativeClass
{
    public List<(string Method, string[] Args)> Calls { get; } = new();
    public bool Throws { get; set; }

    public void CallStatic(string method, string[] args)
    {
        if (Throws) throw new NativeCallException("no such method " + method);
        Calls.Add((method, args));
    }

    public string[] Last(string method) => Calls.Last(c => c.Method == method).Args;

    /// <summary>Sends an answer as the handler does; the test steps a frame for it to arrive.</summary>
    public static void Send(string call, params string[] fields) =>
        AndroidBridge.SendMessage(MolPayAndroid.ObjectName, MolPayAndroid.MessageMethod, call + "::" + string.Join("||", fields));

    /// <summary>The answer to the last "pay", with the fields a test wants changed.</summary>
    public void AnswerPay(string success = "1", string? reference = null, string? amount = null, string currency = "USD", string info = "OK",
        string paymentId = "P1")
    {
        var a = Last(MolPayAndroid.PayCall);
        Send(MolPayAndroid.PayCall, success, "00", info, reference ?? a[0], paymentId, currency, amount ?? a[1], "now", "0", a[3]);
    }

    /// <summary>The answer to the last "payWithOutAmount".</summary>
    public void AnswerPin(string units, string success = "1", string? reference = null)
    {
        var a = Last(MolPayAndroid.PayWithOutAmountCall);
        Send(MolPayAndroid.PayWithOutAmountCall, success, "00", "OK", reference ?? a[0], "P2", "USD", "500", "now", units, a[1]);
    }
}

/// <summary>A ONE store adapter the test drives: it records the requests; the test sends the answers.</summary>
public sealed class FakeOneStoreAdapter : IOneStoreAdapter
{
    public List<string> ProductInfoRequests { get; } = new();
    public List<string[]> Payments { get; } = new();
    public bool Exited { get; private set; }

    public void RequestProductInfo(bool background, string appId) => ProductInfoRequests.Add(appId);

    public void RequestPayment(string appId, string productId, string productName, string paymentReference, string loginId) =>
        Payments.Add([appId, productId, productName, paymentReference, loginId]);

    public void Exit() => Exited = true;

    public static void Send(string method, string text) => AndroidBridge.SendMessage(OneStoreIapManager.ObjectName, method, text);

    public static string PaymentAnswer(string code, string productId, string message = "") =>
        "{\"result\":{\"code\":\"" + code + "\",\"message\":\"" + message + "\",\"product\":[{\"id\":\"" + productId + "\"}]}}";
}
