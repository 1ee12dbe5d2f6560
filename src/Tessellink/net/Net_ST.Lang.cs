namespace Tessellink;

public partial class Net_ST
{
    public string m_LANG;
    public string m_FLAG;
}
