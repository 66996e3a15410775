using Kestrova.Engine.UI;

/// <summary>Events of controls made at run time. The holder only groups them.</summary>
public static class InstantiateEvents
{
}

public record struct ButtonInstantiatedEvent(Button Button);
