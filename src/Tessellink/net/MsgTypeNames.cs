namespace Tessellink.Net;

public static class MsgTypeNames
{
    /// <summary>The name of a message type for log lines; a code without a name is written as its number.</summary>
    public static string NameOf(int type) =>
        Enum.IsDefined(typeof(MSG_TYPE), type) ? ((MSG_TYPE)type).ToString() : type.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
