using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>The payment gateway's records and the ids a payment is sent with.</summary>
public static class MolPay
{
    /// <summary>A payment of a given amount.</summary>
    public sealed class PayData
    {
        public string ReferenceId = "";
        /// <summary>In US cents.</summary>
        public int Amount;
        public string CurrencyCode = "";
        public string CustomerId = "";
        public string Description = "";
    }

    /// <summary>A pin payment: the gateway decides how much of the virtual currency is bought.</summary>
    public sealed class PayWithOutAmountData
    {
        public string ReferenceId = "";
        public string CustomerId = "";
        public string VirtualCurrencyName = "";
        /// <summary>Units of the currency per US dollar.</summary>
        public float VirtualCurrencyRate;
        public string Description = "";
    }

    /// <summary>The gateway's answer to a payment.</summary>
    public sealed class PayResultData
    {
        public bool IsSuccess;
        public string Result = "";
        public string ResultInfo = "";
        public string ReferenceId = "";
        public string PaymentId = "";
        public string CurrencyCode = "";
        public int Amount;
        public string PamentStatusDate = "";
        public int VirtualCurrencyAmount;
        public string CustomerId = "";
    }

    /// <summary>What the caller of a pin payment gets.</summary>
    public sealed class MolPinPayResult
    {
        public bool IsSuccess;
        public int VirtualCurrencyAmount;
        public string Message = "";
    }

    public static string GenerateReferenceId() => PaymentReference.Generate();

    public static string GetCustomerId() => Net_ST.I.m_LoginId;
}
