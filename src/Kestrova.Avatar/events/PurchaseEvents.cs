/// <summary>Events of the purchase and save sequence. The holder only groups them.</summary>
public static class PurchaseEvents
{
}

public record struct PurchaseConfirmedEvent;

public record struct PurchaseCanceledEvent;

public record struct PurchaseSucceedEvent;

public record struct PurchaseFailedEvent;

public record struct StarsNotEnoughEvent;

public record struct ReloadPurchaseEvent;

/// <summary>"Keep styling" on the failed-save prompt: back to editing, without knowing whether the failed order went through.</summary>
public record struct KeepStylingAfterFailedSaveEvent;
