using Tessellink.Net;

namespace Tessellink.Social;

/// <summary>A shop that opens the package detail: the detail asks it to list its items again once a
/// package is bought, and to read the server's inventory when a purchase's reply was lost.</summary>
public interface IPackageShop : EventReceiver
{
    void SetLayout();
}
