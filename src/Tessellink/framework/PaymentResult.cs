namespace Tessellink.Framework;

/// <summary>What a purchase came to, handed to the buyer's callback.</summary>
public class PaymentResult
{
    public bool IsSuccess { get; set; }
    /// <summary>The product was owned already.</summary>
    public bool IsAlreadyPurchased { get; set; }
    /// <summary>The product's key in the game settings' product table.</summary>
    public string InAppProductKey { get; set; } = "";
    /// <summary>Text for the player or the log.</summary>
    public string Message { get; set; } = "";
    /// <summary>The store's id of the paid transaction ("" when the store names none): the credit records it,
    /// so a transaction the store delivers again is never credited twice.</summary>
    public string TransactionId { get; set; } = "";
}
