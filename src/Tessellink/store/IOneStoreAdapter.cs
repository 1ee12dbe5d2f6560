namespace Tessellink.Store;

/// <summary>
/// The ONE store's purchase adapter. It answers with messages to the object it was made for:
/// "PaymentResponse" (JSON) or "PaymentError" for a payment, "CommandResponse" (JSON) or "CommandError" for a
/// command such as the product information.
/// </summary>
public interface IOneStoreAdapter
{
    void RequestProductInfo(bool background, string appId);

    void RequestPayment(string appId, string productId, string productName, string paymentReference, string loginId);

    void Exit();
}
