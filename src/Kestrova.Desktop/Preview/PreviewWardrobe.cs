using Kestrova.Cloud;
using Kestrova.Desktop.Cloud;

namespace Kestrova.Desktop.Preview;

/// <summary>What the preview may dress the avatar in, as the cloud tells it: the catalogue and the colour palettes.</summary>
public sealed class PreviewWardrobe
{
    private PreviewWardrobe(IReadOnlyList<EquipsRecord> catalogue, IReadOnlyList<EquipsColorSettingRecord> palettes)
    {
        Catalogue = catalogue;
        Palettes = palettes;
    }

    public IReadOnlyList<EquipsRecord> Catalogue { get; }
    public IReadOnlyList<EquipsColorSettingRecord> Palettes { get; }

    /// <summary>
    /// Signs in as <paramref name="account"/> when nobody is signed in, as the host would, starts the
    /// module's cloud services (the asset system fetches nothing before) and reads the catalogue and the
    /// palettes. Network work: call it off the main thread.
    /// </summary>
    public static async Task<PreviewWardrobe> OpenAsync(DemoAccount account)
    {
        var app = CloudApp.DefaultInstance ?? throw new InvalidOperationException("the preview needs a cloud, and this run has none");
        if (app.Auth.CurrentUser is null)
            await app.Auth.SignInWithEmailAndPasswordAsync(account.Email, account.Password).ConfigureAwait(false);
        if (!await FirebaseService.Init().ConfigureAwait(false))
            throw new InvalidOperationException("the cloud services did not start");

        var store = FirestoreDataManager.Instance;
        var uid = app.Auth.CurrentUser!.Uid;
        // The catalogue query asks who is reading (alpha users see unreleased items), so the user comes first.
        if (!await store.GetCurrentUser(uid).ConfigureAwait(false))
            throw new InvalidOperationException($"the user record of {account} did not load");
        if (!await store.GetEquipsData().ConfigureAwait(false))
            throw new InvalidOperationException("the catalogue is empty");
        var colours = await FiresotreDataService.GetEquipsColorsSettingRecord().ConfigureAwait(false);
        var palettes = colours?.Extra?.GetValueOrDefault(EquipsColorsSettingRecord.DocumentName) ?? [];
        return new PreviewWardrobe(store.AllEquips.ToList(), palettes);
    }
}
