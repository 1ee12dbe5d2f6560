namespace Tessellink;

public sealed class STD
{
    public static STD I { get; private set; } = new();
    internal static void ResetForTests() => I = new STD();
    public string m_myNick = "";
    public string m_myNewMail = "";
}
