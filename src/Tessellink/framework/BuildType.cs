namespace Tessellink.Framework;

/// <summary>Release or test build. Test builds log more, register test devices and use the test server.</summary>
public enum BuildType
{
    Public = 1,
    Test = 2,
}
