/// <summary>Events of state shared across panels. The holder only groups them.</summary>
public static class CommonEvent
{
}

public record struct SaveStatusChangedEvent(bool IsNotSaved);

public record struct CharacterZoomingEvent(CustomPartTog.Zoom Zoom);

public record struct PlayerModelUpdateEvent(PlayerModel PlayerModel);

public record struct ShowCreateTwinDialogEvent;
