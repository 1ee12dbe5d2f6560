using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>
/// The desktop's payment gateway handler: a sandbox. A payment asks the player to confirm a test payment in
/// the game window and answers once, as the gateway's handler does, with a message to "_MolPay". No money is
/// charged. A pin payment stands for a prepaid test card worth <see cref="TestCardCents"/>, which buys that
/// many dollars' worth of the currency at the rate sent. The merchant key is taken and kept nowhere.
/// </summary>
public sealed class SandboxMolPayHandler : INativeClass
{
    public const string TitleText = "Test payment (MOLPay)";
    public const int TestCardCents = 500;
    public const string SuccessCode = "00";
    public const string CancelCode = "11";
    public const string SuccessInfo = "Sandbox payment";
    public const string CancelInfo = "Cancelled";
    private const string PaymentPrefix = "sandbox-mol-";
    private const string StatusDateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The handler has been given the merchant account.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The open dialog, while a payment waits for the player.</summary>
    public SandboxPurchaseDialog? Dialog { get; private set; }

    public void CallStatic(string method, string[] args)
    {
        switch (method)
        {
            case MolPayAndroid.InitCall or MolPayAndroid.InitTestCall:
                IsInitialized = true;
                break;
            case MolPayAndroid.PayCall when args.Length >= 5:
                Pay(args[0], MolPayAndroid.ParseInt(args[1]), args[2], args[3], args[4]);
                break;
            case MolPayAndroid.PayWithOutAmountCall when args.Length >= 5:
                PayWithOutAmount(args[0], args[1], args[2], MolPayAndroid.ParseDouble(args[3]));
                break;
            default:
                throw new NativeCallException("MolPayHandler has no method " + method + " taking " + args.Length.ToString(CultureInfo.InvariantCulture) + " texts");
        }
    }

    private void Pay(string reference, int cents, string currency, string customer, string description)
    {
        Dialog = SandboxPurchaseDialog.Open(description, DollarText(cents), confirmed =>
        {
            Dialog = null;
            Answer(MolPayAndroid.PayCall, confirmed, reference, currency, cents, 0, customer);
        }, TitleText);
    }

    private void PayWithOutAmount(string reference, string customer, string currencyName, double rate)
    {
        int units = (int)Math.Truncate(TestCardCents / 100.0 * rate);
        string product = units.ToString(CultureInfo.InvariantCulture) + " " + currencyName;
        Dialog = SandboxPurchaseDialog.Open(product, DollarText(TestCardCents), confirmed =>
        {
            Dialog = null;
            Answer(MolPayAndroid.PayWithOutAmountCall, confirmed, reference, MolPayStoreManager.CurrencyCode, TestCardCents, confirmed ? units : 0, customer);
        }, TitleText);
    }

    private void Answer(string call, bool confirmed, string reference, string currency, int amount, int units, string customer)
    {
        // Credited payments are remembered across runs, so a payment id must never come back in a later run.
        string paymentId = PaymentPrefix + Guid.NewGuid().ToString("N");
        string date = EngineContext.Current.World.Clock.LocalNow().ToString(StatusDateFormat, CultureInfo.InvariantCulture);
        string[] fields =
        [
            confirmed ? MolPayAndroid.SuccessField : "0", confirmed ? SuccessCode : CancelCode, confirmed ? SuccessInfo : CancelInfo,
            reference, paymentId, currency, amount.ToString(CultureInfo.InvariantCulture), date,
            units.ToString(CultureInfo.InvariantCulture), customer,
        ];
        AndroidBridge.SendMessage(MolPayAndroid.ObjectName, MolPayAndroid.MessageMethod,
            call + MolPayAndroid.NameSeparator + string.Join(MolPayAndroid.FieldSeparator, fields));
    }

    private static string DollarText(int cents) =>
        string.Format(CultureInfo.InvariantCulture, MolPayStoreManager.PriceFormat, cents / 100m);
}
