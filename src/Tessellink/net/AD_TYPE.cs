namespace Tessellink.Net;

/// <summary>Kinds of shown advertisement in the ad log; sent by name.</summary>
public enum AD_TYPE
{
    band = 0,
    full = 1,
    movie_s = 2,
    movie_e = 3,
    offerwall = 4,
}
