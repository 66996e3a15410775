/// <summary>
/// The host's context as a scene took it when it started loading: a context the host sends again is
/// compared with it, and put back from it when the scene keeps what it has.
/// </summary>
public sealed record TransferDataSnapshot(string UserID, string UgcId, string WorldId, string WorldName, bool IsVisitor, bool IsTiwn)
{
    public static TransferDataSnapshot Of(TransferDataManager context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return new(context.userID, context.ugcId, context.WorldId, context.WorldName, context.IsVisitor, context.IsTiwn);
    }

    /// <summary>The same user dressing the same avatar, in the same role.</summary>
    public bool IsSameAvatar(TransferDataSnapshot other) =>
        other is not null && UserID == other.UserID && UgcId == other.UgcId && IsTiwn == other.IsTiwn && IsVisitor == other.IsVisitor;

    public void RestoreTo(TransferDataManager context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (context.userID, context.ugcId, context.WorldId, context.WorldName, context.IsVisitor, context.IsTiwn) =
            (UserID, UgcId, WorldId, WorldName, IsVisitor, IsTiwn);
    }
}
