/*
 * Tells SampleAdOverlay, through PlayFullScreen, which kind of full-screen ad to open.
 */
namespace Tessellink.Ads;

public enum SampleAdKind { RewardedVideo, Interstitial }
