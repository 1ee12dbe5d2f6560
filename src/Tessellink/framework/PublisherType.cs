namespace Tessellink.Framework;

/// <summary>The publisher edition a build is made for. Stored as its int32 value in the build settings,
/// so the values never change.</summary>
public enum PublisherType
{
    Corvalen = 0,
    Emberlyn = 1,
    Emberlynonstore = 2,
    Brackenwell = 3,
    Fennimore = 4,
    Halvering = 5,
    Istrelle = 6,
    Ostravel = 7,
    Rodezozeruduru = 8,
}
