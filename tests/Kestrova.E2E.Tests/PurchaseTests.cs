/*
 * Plays two purchases through a headless program process, sending JSON commands and reading node
 * texts back. Both tests open the customisation scene with OpenScene and dress the avatar with
 * PutOnUnownedItem, then go from BtnUpdate to the buy panel and its prompt. Balances and prices
 * are read from the screen at run time, because the tests share one data folder and a purchase
 * changes it. Alice's test then closes the program and has WithCloud open the same folder, to
 * check the stored stars, item and photos.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.LocalCloud;

namespace Kestrova.E2E.Tests;

/// <summary>
/// Buying with stars in the program, played headless over the driver channel: what the buy panel and the
/// prompt say, and afterwards what the program's own cloud holds.
/// </summary>
public class PurchaseTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    private const string Prompt = "CharacterCustomCanvas/ConfirmPurchasePromptPanel/Card";

    [Fact]
    public void Alice_buys_an_item_she_does_not_own_is_charged_its_price_owns_it_and_has_new_photos()
    {
        // Taken in UTC before the process starts, to tell photos written by this save from ones
        // already in the data folder.
        var started = DateTime.UtcNow;
        string itemCode;
        long before, price;
        using (var program = new ProgramProcess(data.Path, "--driver", []))
        {
            OpenScene(program, "user-alice", "soul-alice-twin");
            before = long.Parse(Text(program, "StarNum"), CultureInfo.InvariantCulture);
            itemCode = PutOnUnownedItem(program, "Hat");

            Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
            Ok(program.Send("""{"cmd":"frames","n":70}"""));
            Assert.Equal("1 Item(s)", Text(program, "ItemsCount"));
            price = long.Parse(Text(program, "PriceText"), CultureInfo.InvariantCulture);
            // A price of 0 would let the later wait on StarNum pass at once, as before - 0 is the
            // number already shown.
            Assert.True(price > 0);

            Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
            Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}/SubTitle","active":true,"frames":60}"""));
            Assert.Equal($"You have {before} stars", Text(program, Prompt + "/SubTitle"));
            Assert.Equal($"Purchase for {price} stars", Text(program, Prompt + "/Buttons/BtnConfirm"));

            Ok(program.Send($$"""{"cmd":"tap","target":"{{Prompt}}/Buttons/BtnConfirm"}"""));
            // The new balance is the sign that the purchase went through: with 500 stars and a
            // price of 120, the wait ends when StarNum reads 380.
            Ok(program.Send($$"""{"cmd":"wait","target":"StarNum","text":"{{before - price}}","frames":6000}"""));
            Ok(program.Send("""{"cmd":"frames","n":10}"""));
            Assert.False(Active(program, "BuyPanel"));
            Assert.False(Active(program, "MaskPanel"));

            // Saved: leaving asks nothing.
            Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":300}"""));
            // The process must be gone before WithCloud starts a server on the same folder, so its
            // exit is awaited inside the using block.
            Assert.Equal(0, program.CloseAndWait());
        }

        WithCloud("alice@kestrova.test", async app =>
        {
            var db = app.Firestore;
            var user = await db.Document("users/user-alice").GetSnapshotAsync();
            Assert.Equal(before - price, user.GetValue<long>("stars"));

            var item = (await db.Collection("equips").WhereEqualTo("item_code", itemCode).GetSnapshotAsync()).Single();
            Assert.Equal(price, item.GetValue<long>("current_price"));
            var inventory = (await db.Collection("inventories").WhereEqualTo("owner_id", "user-alice").GetSnapshotAsync()).First();
            var copies = await db.Collection($"inventories/{inventory.Id}/equips_collection").WhereEqualTo("equip_id", item.Id).GetSnapshotAsync();
            // Exactly one copy: none would mean the item was not delivered, two that it was stored
            // twice.
            Assert.Single(copies);

            foreach (var field in new[] { "avatar_photo_path", "avatar_head_photo_path" })
            {
                var photo = await app.Storage.GetReferenceFromUrl(user.GetValue<string>(field)).GetMetadataAsync();
                Assert.True(photo.Updated >= started.AddSeconds(-1), $"{field} was not written by this save ({photo.Updated:O})");
                Assert.Equal("image/png", photo.ContentType);
            }
        });
    }

    [Fact]
    public void Bob_short_of_stars_is_told_so_sent_to_the_stars_page_once_gets_stars_there_and_buys()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        OpenScene(program, "user-bob", "soul-bob-rex");
        var stars = long.Parse(Text(program, "StarNum"), CultureInfo.InvariantCulture);
        long price = 0;
        // Each round puts on a priced item from another tab and reads the panel's price again; the
        // figure replaces the last one and is not summed here. With 300 stars and panel prices of
        // 120 and then 350, the loop stops at Coat. The break leaves the buy panel open for the
        // steps below, while a price within the balance closes it so that the next tab can be
        // used.
        foreach (var tab in new[] { "Hat", "Coat", "Glasses", "Necklace", "Wrist" })
        {
            PutOnUnownedItem(program, tab);
            Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
            Ok(program.Send("""{"cmd":"frames","n":70}"""));
            price = long.Parse(Text(program, "PriceText"), CultureInfo.InvariantCulture);
            if (price > stars) break;
            Ok(program.Send("""{"cmd":"tap","target":"BuyPanel"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"BuyPanel","active":false,"frames":120}"""));
        }
        Assert.True(price > stars, $"{price} stars of items should be more than Bob's {stars}");

        Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}/Buttons/BtnConfirm","active":true,"frames":60}"""));
        Ok(program.Send($$"""{"cmd":"tap","target":"{{Prompt}}/Buttons/BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":true,"frames":3000}"""));
        // The extra frames give a second ShowBuyPage time to arrive, so the count of 1 shows that
        // the page was asked for only once.
        Ok(program.Send("""{"cmd":"frames","n":180}"""));
        Assert.Equal(1, program.HostMessages.Count(m => m == "ShowBuyPage"));
        Assert.False(Active(program, "MaskPanel"));
        // The buy panel stays open behind the stars page, which lets ConfirmButton be tapped again
        // after BtnBack without dressing anew.
        Assert.True(Active(program, "BuyPanel"));

        Ok(program.Send("""{"cmd":"tap","target":"Pack1000"}"""));
        // The host writes a count as the module's top bar does: plain digits.
        var after = (stars + 1000).ToString(CultureInfo.InvariantCulture);
        Ok(program.Send($$"""{"cmd":"wait","target":"Balance","text":"Your balance: ★ {{after}}","frames":600}"""));
        Assert.Equal(after, Text(program, "StarsText"));
        Ok(program.Send("""{"cmd":"tap","target":"BtnBack"}"""));
        Ok(program.Send("""{"cmd":"frames","n":5}"""));
        Assert.False(Active(program, "StarsPage"));

        Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}/Buttons/BtnConfirm","active":true,"frames":60}"""));
        // The save reads the balance again before it checks it, so the stars just granted count.
        Ok(program.Send($$"""{"cmd":"tap","target":"{{Prompt}}/Buttons/BtnConfirm"}"""));
        // With 300 stars and a price of 350, the pack makes 1300 and the purchase leaves 950.
        Ok(program.Send($$"""{"cmd":"wait","target":"StarNum","text":"{{stars + 1000 - price}}","frames":6000}"""));
        // Still 1, counted from the start of the process: the second confirmation did not ask for
        // the stars page again.
        Assert.Equal(1, program.HostMessages.Count(m => m == "ShowBuyPage"));
        Assert.Equal(0, program.CloseAndWait());
    }

    /// <summary>Signs in on the demo host, picks the avatar and opens the customisation scene until it is ready.</summary>
    private static void OpenScene(ProgramProcess program, string uid, string avatarId)
    {
        Ok(program.Send($$"""{"cmd":"tap","target":"Account_{{uid}}"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"Avatar_{{avatarId}}","active":true,"frames":900}"""));
        Ok(program.Send($$"""{"cmd":"tap","target":"Avatar_{{avatarId}}"}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        // The star count is written a few frames after the panel shows.
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
    }

    /// <summary>Opens the tab of <paramref name="type"/> and puts on its first item with a price; answers its code.</summary>
    private static string PutOnUnownedItem(ProgramProcess program, string type)
    {
        // TogClothes is tapped only when the wanted toggle is not showing yet.
        if (!Active(program, "Tog" + type)) Ok(program.Send("""{"cmd":"tap","target":"TogClothes"}"""));
        Ok(program.Send($$"""{"cmd":"tap","target":"Tog{{type}}"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"{{type}}","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        // A visible price stands for an item not owned. First throws when the tab has no such
        // card, so the test fails here and not at a later tap.
        var card = Node(program, type)!["children"]!.AsArray().OfType<JsonObject>()
            .First(c => c["name"]!.GetValue<string>().EndsWith("EquipBtn", StringComparison.Ordinal) && PriceShown(c));
        var name = card["name"]!.GetValue<string>();
        Ok(program.Send($$"""{"cmd":"tap","target":"{{name}}"}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        // The card's name is the item code followed by EquipBtn, so dropping the last 8 characters
        // leaves the code: hat_01EquipBtn gives hat_01.
        return name[..^"EquipBtn".Length];
    }

    /// <summary>
    /// Looks at direct children only. A card without a children array counts as showing no price,
    /// and a Price node that is present but inactive does not count either.
    /// </summary>
    private static bool PriceShown(JsonObject card) =>
        (card["children"] as JsonArray ?? []).OfType<JsonObject>().Any(c => c["name"]!.GetValue<string>() == "Price" && c["active"]!.GetValue<bool>());

    /// <summary>The program's cloud, started again on its data folder once the program has gone, signed in as <paramref name="email"/>.</summary>
    private void WithCloud(string email, Func<CloudApp, Task> check) => Task.Run(async () =>
    {
        // This runs on a pool thread while the test blocks; GetResult rethrows a failed assertion
        // as it is, not wrapped in an AggregateException. Port 0 names no fixed port, so the
        // client takes its address from server.BaseUrl.
        var server = await LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(data.Path, "cloud"),
            SeedDirectory = Path.Combine(data.Path, "pack"),
        });
        try
        {
            using var app = CloudApp.Create(CloudSettings.ForLocalCloud(server.BaseUrl, server.ProjectId, server.Bucket, server.ApiKey));
            await app.Auth.SignInWithEmailAndPasswordAsync(email, "kestrova-demo");
            await check(app);
        }
        finally
        {
            // Reached after a failed check too, and after the app is disposed, because its using
            // lies inside the try.
            await server.StopAsync();
        }
    }).GetAwaiter().GetResult();
}
