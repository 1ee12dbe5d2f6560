using Tessellink.Framework;

namespace Tessellink.Net;

public partial class Net_ST
{
    // The player's record the login and the offline store fill in, kept by the screens above.
    private static IPlayerProfile Profile => GameParts.Current.Profile()
        ?? throw new InvalidOperationException("No player record is wired into this session.");
}
