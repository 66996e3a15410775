using Kestrova.Engine;

/// <summary>The signed-in user's record and the star count shown in the view bar.</summary>
public class PlayerModel : Singleton<PlayerModel>
{
    public UsersRecord? UsersRecord;
    private long playerStarNum;

    public long PlayerStarNum => playerStarNum;

    public void UpdateStarNum()
    {
        playerStarNum = UsersRecord?.Stars ?? 0;
        EventBus.Send(new PlayerModelUpdateEvent(this));
    }

    public void Purchase(long price)
    {
        playerStarNum -= price;
        EventBus.Send(new PlayerModelUpdateEvent(this));
    }
}
