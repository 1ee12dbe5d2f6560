/*
 * Checks that a toast reaches both the log and RecentToasts, a list that drops its oldest entry
 * once it holds RecentToastCapacity toasts.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class ToastTests
{
    [Fact]
    public void A_toast_is_logged_and_kept_for_the_toast_view_which_holds_only_the_latest()
    {
        using var game = new GameHost();
        using var log = Log.Capture();
        STM.I.ShowToast("[NET] 127.0.0.1:7000", "net");
        Assert.True(log.Contains("SHOW TOAST : [NET] 127.0.0.1:7000 - net"));
        Assert.Equal(("[NET] 127.0.0.1:7000", "net"), STM.I.RecentToasts[^1]);

        // Together with the toast above this is one more than fits, so the first is dropped and t0
        // moves to index 0.
        for (int i = 0; i < STM.RecentToastCapacity; i++) STM.I.ShowToast("t" + i);
        Assert.Equal(STM.RecentToastCapacity, STM.I.RecentToasts.Count);
        Assert.Equal("t0", STM.I.RecentToasts[0].Message);
    }
}
