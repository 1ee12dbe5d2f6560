namespace Tessellink;

public enum SampleAdKind { RewardedVideo, Interstitial }
