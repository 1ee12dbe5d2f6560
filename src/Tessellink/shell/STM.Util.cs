using System.Numerics;
using System.Text.RegularExpressions;
using Tessellink.Engine;

namespace Tessellink.Shell;

// Small helpers of the hub: plain preference values, tag stripping and angle conversions.
public partial class STM
{
    private static readonly Regex HtmlTag = new("<[^>]+>", RegexOptions.CultureInvariant);

    /// <summary>A plain (unscrambled) value in the preference store.</summary>
    public void SaveString(string _key, string _val) => EngineContext.Current.Prefs.SetString(_key, _val ?? "");

    /// <summary>A plain value of the preference store; "" when missing.</summary>
    public string LoadString(string _key) => EngineContext.Current.Prefs.GetString(_key, "") ?? "";

    /// <summary>The text with every tag replaced and runs of blank lines folded to one line break.</summary>
    public static string ReplaceHtmlTag(string orgText, string replaceStr)
    {
        string s = HtmlTag.Replace(orgText ?? "", replaceStr ?? "");
        s = s.Replace("\r\n\r\n\r\n\r\n", "\r\n", StringComparison.Ordinal);
        s = s.Replace("\r\n\r\n\r\n", "\r\n", StringComparison.Ordinal);
        s = s.Replace("\r\n\r\n", "\r\n", StringComparison.Ordinal);
        return s.Replace("&nbsp;", " ", StringComparison.Ordinal);
    }

    public static float VecToDeg(Vector3 _vec) => MathF.Atan2(_vec.Y, _vec.X) * 180f / MathF.PI;

    public static Vector3 DegToVec(float _deg)
    {
        float a = _deg * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
    }

    /// <summary>Appends a segment as four points: both ends and a point one unit inside each.</summary>
    public static void Grid_LineAdd(List<Vector3> _posList, Vector3 _pos_s, Vector3 _pos_e)
    {
        var d = _pos_e - _pos_s;
        var unit = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        _posList.Add(_pos_s);
        _posList.Add(_pos_s + unit);
        _posList.Add(_pos_e - unit);
        _posList.Add(_pos_e);
    }
}
