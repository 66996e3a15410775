/// <summary>Events of state shared across panels. The holder only groups them.</summary>
public static class CommonEvent
{
}

public record struct SaveStatusChangedEvent(bool IsNotSaved);

public record struct CharacterZoomingEvent(CustomPartTog.Zoom Zoom);

public record struct PlayerModelUpdateEvent(PlayerModel PlayerModel);

/// <summary>The buy panel opened: the balance its prompt will show is read again first.</summary>
public record struct BuyPanelOpenedEvent;

public record struct ShowCreateTwinDialogEvent;
