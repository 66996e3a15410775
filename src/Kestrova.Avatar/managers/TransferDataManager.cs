/// <summary>The host's context: who the user is and which avatar and world the module works on.</summary>
public class TransferDataManager : Singleton<TransferDataManager>
{
    public string userID = "";
    public string ugcId = "";
    public string WorldId = "";
    public string WorldName = "";
    public bool IsVisitor;
    public bool IsTiwn;
    public float topPaddingRatio;
    public float bottomPaddingRatio;
    public bool IsDataReceivedFromFlutter;

    public string UserID
    {
        get => userID;
        set => userID = value;
    }

    public string UGCID
    {
        get => ugcId;
        set => ugcId = value;
    }

    /// <summary>Forgets the context; the padding stays, as it describes the host's view, not the user.</summary>
    public void Clean()
    {
        userID = "";
        ugcId = "";
        WorldId = "";
        WorldName = "";
        IsVisitor = false;
        IsTiwn = false;
        IsDataReceivedFromFlutter = false;
    }
}
