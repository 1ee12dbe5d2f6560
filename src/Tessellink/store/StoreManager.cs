using Tessellink.Engine;

namespace Tessellink;

/// <summary>The persistent purchase manager on "_PaymentManager".</summary>
public class StoreManager : Component
{
    /// <summary>Starts the edition's purchase back-end; called once by start-up.</summary>
    public void Init()
    {
    }
}
