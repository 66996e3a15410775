/// <summary>
/// What a prompt says: its title, the line under it, the confirm caption and, when the prompt offers a way
/// back, the cancel caption. A prompt without a cancel caption shows only its confirm button.
/// </summary>
public sealed record PromptCaptions(string Title, string Subtitle, string Confirm, string? Cancel = null, string Badge = "!")
{
    public static readonly PromptCaptions LoadingReload = new(
        "Something went wrong",
        "We couldn't get everything ready for you. Please go back and try again in a moment.",
        "Go back");

    public static readonly PromptCaptions NotSave = new(
        "Leave without saving?",
        "Your new look hasn't been saved yet. If you leave now, the changes will be lost.",
        "Keep styling",
        "Leave",
        "?");

    public static readonly PromptCaptions Reload = new(
        "Saving didn't work",
        "Please check your connection and try again. You will not be charged twice.",
        "Try again",
        "Keep styling");

    public static readonly PromptCaptions OutOfMemory = new(
        "Running low on memory",
        "Your device needs a little more room. Close some apps, then come back to keep styling.",
        "Go back");
}
