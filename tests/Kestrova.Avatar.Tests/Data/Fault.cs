namespace Kestrova.Avatar.Tests.Data;

/// <summary>The ways a cloud can fail the module.</summary>
public enum Fault
{
    /// <summary>Nothing listens on the port.</summary>
    Down,

    /// <summary>Every request is answered with 500.</summary>
    InternalError,

    /// <summary>Requests are accepted and never answered, so the client's time-out ends them.</summary>
    Silent,
}
