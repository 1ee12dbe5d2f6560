/*
 * Checks how AdmobHelper parses the test device list, derives this device's id, decides whether
 * ads may run and adds test devices to a request. The helper's inputs are static properties, so
 * each gate test builds an AdsGame first and then overrides the id source, list and flags it
 * needs.
 */
using Tessellink.Ads;

namespace Tessellink.Tests.Ads;

public sealed class AdmobHelperTests
{
    private const string ThisDevice = "device-under-test";
    private static string ThisId => AdmobHelper.Md5Sum(ThisDevice).ToUpperInvariant();

    [Fact]
    public void The_list_takes_the_third_field_of_each_line_after_the_header_unchanged()
    {
        // The header "h" is dropped, "x,y" is skipped for having no third field, " ID2" keeps its
        // leading space and the fourth field "z" is ignored.
        Assert.Equal(["ID1", " ID2"], AdmobHelper.ParseTestDeviceIds("h\r\na,b,ID1\r\nx,y\r\np,q, ID2,z\r\n")!);
        // A list without any entries gives null, not an empty array.
        Assert.Null(AdmobHelper.ParseTestDeviceIds("header only\r\n"));
        Assert.Null(AdmobHelper.ParseTestDeviceIds(null));
    }

    [Fact]
    public void A_device_id_is_the_upper_case_md5_of_the_android_id()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", AdmobHelper.Md5Sum(""));
        using var game = new AdsGame();
        AdmobHelper.AndroidIdSource = () => "";
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", AdmobHelper.GetAdmobDeviceId());
    }

    [Fact]
    public void The_packaged_list_loads_and_the_desktop_passes_the_gate()
    {
        using var game = new AdsGame(testBuild: true);
        Assert.Null(AdmobHelper.TestDeviceIds);
        Assert.True(AdmobHelper.CheckAdmobTestDevice());
    }

    /// <summary>
    /// Of these rows, only a test build on an unlisted device without the ignore flag is closed.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    public void The_gate_of_a_phone(bool testBuild, bool listed, bool ignore, bool open)
    {
        using var game = new AdsGame(testBuild: testBuild);
        // Turns off the platform's free pass, which would otherwise open the gate before the list
        // mattered.
        AdmobHelper.GatePassesOnThisPlatform = false;
        AdmobHelper.AndroidIdSource = () => ThisDevice;
        // "OTHER" keeps the list filled in the unlisted rows, so a closed gate comes from the
        // mismatch and not from a missing list.
        AdmobHelper.TestDeviceIds = listed ? ["OTHER", ThisId] : ["OTHER"];
        AdmobHelper.IgnoreCheckAdmobTestDevice = ignore;
        Assert.Equal(open, AdmobHelper.CheckAdmobTestDevice());
    }

    [Fact]
    public void A_test_build_without_a_list_is_closed_until_the_boot_dialog_opens_it()
    {
        using var game = new AdsGame(testBuild: true);
        AdmobHelper.GatePassesOnThisPlatform = false;
        Assert.False(AdmobHelper.CheckAdmobTestDevice());
        AdmobHelper.IgnoreCheckAdmobTestDevice = true;
        Assert.True(AdmobHelper.CheckAdmobTestDevice());
    }

    /// <summary>
    /// Attribute arguments must be constants, so "SELF" marks where the computed ThisId goes: ahead
    /// of the listed devices.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A", "B" })]
    [InlineData(true, new[] { "SELF", "A", "B" })]
    public void Requests_carry_the_listed_devices_and_in_an_opened_test_build_this_one(bool testBuild, string[] expected)
    {
        using var game = new AdsGame(testBuild: testBuild);
        AdmobHelper.AndroidIdSource = () => ThisDevice;
        AdmobHelper.TestDeviceIds = ["A", "B"];
        // Set in both rows, so the build kind alone decides whether this device is added.
        AdmobHelper.IgnoreCheckAdmobTestDevice = true;
        var request = AdmobHelper.CheckRequest(new AdRequest.Builder()).Build();
        Assert.Equal(expected.Select(e => e == "SELF" ? ThisId : e), request.TestDevices);
    }
}
