using System.Globalization;
using System.Text.Json;
using Kestrova.Cloud;
using Kestrova.Cloud.Functions;
using Kestrova.Engine;

/// <summary>
/// Calls of the backend's functions. Every reply, failures included, comes back as a map: callers
/// read codes, never exceptions.
/// </summary>
public static class FirebaseFunctionsService
{
    /// <summary>The backend's function names, as the member names spell them.</summary>
    public enum CloudFunctionNames
    {
        /// <summary>
        /// The member names travel to the backend through nameof, so renaming one changes the
        /// function that is asked for; the numbers are not sent.
        /// </summary>
        judge_text = 0,
        time_out = 1,
        avatar_equip = 2,
        getServerTimestamp = 3,
    }

    /// <summary>The one callable function through which the app's other functions are reached.</summary>
    public const string apiTransparentProxy = "apiTransparentProxy";

    private const string CrashKey = "FirebaseFunctionsService";
    /// <summary>
    /// Counts the first try too: 3 means at most three calls, not one call and three retries.
    /// </summary>
    private const int Attempts = 3;

    /// <summary>
    /// Null until the first check and after CleanAllCache. Go through CheckFirebaseFunctionsService
    /// before using it, since the default app may have changed since it was stored.
    /// </summary>
    private static CloudFunctions? instance;

    static FirebaseFunctionsService() => LifetimeRegistry.Register(typeof(FirebaseFunctionsService), CleanAllCache);

    public static bool CheckFirebaseFunctionsService()
    {
        var app = CloudApp.DefaultInstance;
        // A client of an app the host has since replaced would talk to the old backend.
        if (instance is not null && ReferenceEquals(instance, app?.Functions)) return true;
        try
        {
            // Throwing inside the try sends a missing app down the same reported path as a client
            // that cannot be made. An older client then stays in the field, but the false result
            // keeps GetHttpsCallable from using it.
            instance = (app ?? throw new InvalidOperationException("No cloud app is set up.")).Functions;
            return true;
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService initial failed.", e);
            return false;
        }
    }

    /// <summary>
    /// Null means either that no client is available or that the client rejected the name with an
    /// ArgumentException.
    /// </summary>
    public static HttpsCallableReference? GetHttpsCallable(string name)
    {
        if (!CheckFirebaseFunctionsService()) return null;
        try
        {
            return instance!.GetHttpsCallable(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The next check takes the client from the default app again. A call already running keeps the
    /// callable it holds.
    /// </summary>
    public static void CleanAllCache() => instance = null;

    /// <summary>
    /// Calls <paramref name="name"/> with up to <paramref name="maxRetry"/> attempts in a row. The
    /// client's own time-out bounds each attempt; there is no delay between them.
    /// </summary>
    public static async Task<Dictionary<string, object?>> CallFirebaseFunction(string name, Dictionary<string, object?>? datas, int maxRetry)
    {
        var failed = "Failed get http callable with name: " + name;
        var callable = GetHttpsCallable(name);
        if (callable is null)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService http callable get failed.", failed);
            return FailureReply(failed);
        }
        for (var i = 0; i < maxRetry; i++)
        {
            try
            {
                var result = await callable.CallAsync(datas).ConfigureAwait(false);
                return result.Data.ValueKind switch
                {
                    JsonValueKind.Null or JsonValueKind.Undefined => FailureReply(failed + ", return value is null."),
                    JsonValueKind.String => CallableData.ParseObject(result.Data.GetString()!),
                    _ => CallableData.ToDictionary(result.Data),
                };
            }
            catch (Exception e)
            {
                FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService call function " + name + " failed.", e);
            }
        }
        return FailureReply(failed);
    }

    /// <summary>Saves an outfit and charges its price; the reply is {"code", "status"}, {1, 2} for any failure.</summary>
    public static async Task<Dictionary<string, int>> AvatarEquip(
        string userId,
        string inventoryId,
        string ugcSoulId,
        string operationId,
        int totalStarCost,
        string avatarPhotoUrl,
        string avatarHeadPhotoUrl,
        bool isTwin,
        List<AvatarEquipModel> equipsList)
    {
        try
        {
            var equips = equipsList.Select(e => e.ToMap()).ToList();
            var map = new Dictionary<string, object?>
            {
                ["function_name"] = nameof(CloudFunctionNames.avatar_equip),
                ["user_id"] = userId,
                ["inventory_id"] = inventoryId,
                ["ugc_soul_id"] = ugcSoulId,
                ["operation_id"] = operationId,
                ["total_star_cost"] = totalStarCost,
                ["avatar_photo_path"] = avatarPhotoUrl,
                ["avatar_head_photo_path"] = avatarHeadPhotoUrl,
                ["equipped_by_type"] = isTwin ? "user" : "soul",
                ["is_twin"] = isTwin,
                ["transfer_equips"] = isTwin && FirestoreDataManager.Instance.needTransferEquips,
                ["equip_list"] = equips,
            };
            // A twin the client knows no soul of is first saved in the world it is dressed in: the server makes its
            // soul there, so that the dressing room and the host find it.
            if (isTwin) map["world_id"] = TransferDataManager.GetInstance().WorldId;
            var reply = await CallFirebaseFunction(apiTransparentProxy, map, Attempts).ConfigureAwait(false);
            return ParseAvatarEquipReply(reply);
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService call function AvatarEquip with failed.", e);
            return AvatarEquipFailure();
        }
    }

    /// <summary>
    /// The purchase reply as the purchase flow reads it. Only a reply with a code other than "0" and a
    /// status is the server's answer; everything else, the call's own failure replies included, is {1, 2}.
    /// </summary>
    public static Dictionary<string, int> ParseAvatarEquipReply(IReadOnlyDictionary<string, object?> reply)
    {
        try
        {
            // Comparing as text treats the number 0 and the text "0" alike. For example, {"code":
            // "1", "status": 3} gives {1, 3}, while {"code": 0, "error": ...} falls through to {1,
            // 2}. A status that is present but null converts to 0.
            if (reply.TryGetValue("code", out var code) && code is not null && reply.TryGetValue("status", out var status)
                && Text(code) != "0")
                return new Dictionary<string, int> { ["code"] = ToInt32(code), ["status"] = ToInt32(status) };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService call function AvatarEquip with failed.", e);
        }
        return AvatarEquipFailure();
    }

    /// <summary>The server's clock in the device's local time, or the device's own clock when the server cannot tell.</summary>
    public static async Task<DateTime> GetServerTimeStamp()
    {
        try
        {
            var reply = await CallFirebaseFunction(nameof(CloudFunctionNames.getServerTimestamp), new Dictionary<string, object?>(), Attempts)
                .ConfigureAwait(false);
            return ServerTimeFromReply(reply);
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService call function getServerTimestamp failed.", e);
            return DateTime.Now;
        }
    }

    /// <summary>{"code": 1, "now": milliseconds since 1970 UTC} gives that instant in local time; any other reply the device's time.</summary>
    public static DateTime ServerTimeFromReply(IReadOnlyDictionary<string, object?> reply)
    {
        // A null code reads as empty text and so fails the comparison; the code 0 of a failure
        // reply fails it too.
        if (!reply.TryGetValue("code", out var code) || Text(code) != "1" || !reply.TryGetValue("now", out var now) || now is null)
            return DateTime.Now;
        try
        {
            // A now of 86400000 is 2 January 1970, 00:00 UTC, which a device at UTC+2 gets as
            // 02:00. Digits sent as text convert as well; values outside the date range end in the
            // catch below.
            return DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(now, CultureInfo.InvariantCulture)).LocalDateTime;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentOutOfRangeException)
        {
            return DateTime.Now;
        }
    }

    public static async Task<bool> JudgeText(string text, string type)
    {
        try
        {
            var map = new Dictionary<string, object?>
            {
                ["function_name"] = nameof(CloudFunctionNames.judge_text),
                ["data"] = new Dictionary<string, object?>
                {
                    ["uid"] = TransferDataManager.GetInstance().userID,
                    ["text"] = text,
                    ["type"] = type,
                },
            };
            return IsAccepted(await CallFirebaseFunction(apiTransparentProxy, map, Attempts).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService call function judge_text with text:" + text + " failed.", e);
            return false;
        }
    }

    public static async Task<bool> TestTimeOut()
    {
        try
        {
            var map = new Dictionary<string, object?> { ["function_name"] = nameof(CloudFunctionNames.time_out), ["data"] = null };
            return IsAccepted(await CallFirebaseFunction(apiTransparentProxy, map, Attempts).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, "FirebaseFunctionsService call function TestTimeOut failed.", e);
            return false;
        }
    }

    /// <summary>
    /// The status only has to be present; its value is not read. A code that cannot be converted
    /// throws, and the caller's catch turns that into false.
    /// </summary>
    private static bool IsAccepted(Dictionary<string, object?> reply) =>
        reply.TryGetValue("code", out var code) && code is not null && reply.ContainsKey("status") && ToInt32(code) == 1;

    /// <summary>
    /// Code 0 without a status is what the reply readers above take as failure, so changing either
    /// affects them.
    /// </summary>
    private static Dictionary<string, object?> FailureReply(string error) => new() { ["code"] = 0, ["error"] = error };

    private static Dictionary<string, int> AvatarEquipFailure() => new() { ["code"] = 1, ["status"] = 2 };

    private static string? Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null gives 0 and fractions round to the nearest whole number, but text must be a whole
    /// number: "1.0" throws a FormatException.
    /// </summary>
    private static int ToInt32(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);
}
