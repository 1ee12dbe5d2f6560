namespace Tessellink.Framework;

/// <summary>The push-notification option was set.</summary>
public class OnPushStateChanged
{
}
