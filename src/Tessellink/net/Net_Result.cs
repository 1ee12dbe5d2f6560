namespace Tessellink.Net;

/// <summary>What the device-account join and login report to their caller.</summary>
public sealed class Net_Result
{
    public bool IsSuccess { get; set; }
    public string? Token { get; set; }
}
