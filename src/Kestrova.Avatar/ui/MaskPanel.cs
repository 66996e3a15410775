/// <summary>Blocks touches to what lies behind it while shown; its full-screen image catches them.</summary>
public class MaskPanel : BasePanel
{
}
