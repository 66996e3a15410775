using System.Text.Json;
using Kestrova.Engine;

/// <summary>
/// Receives the host's messages. The host addresses them to this object by its name, so it is made once,
/// in the entry scene, and kept across scene loads.
/// </summary>
public class TransferDataService : SingletonAutoMono<TransferDataService>
{
    public bool isDataReceived;
    public bool isDataReady;

    /// <summary>The host's context as a JSON object: user, avatar, world, visitor and twin flags.</summary>
    public void ReceiveFlutterData(string json)
    {
        var map = HostJson.ParseObject(json);
        if (map == null)
        {
            Log.Warning("ReceiveFlutterData ignored: not a JSON object");
            return;
        }
        var ctx = TransferDataManager.GetInstance();
        bool complete = true;
        try
        {
            if (map.TryGetValue("userId", out var userId)) ctx.userID = HostJson.ToText("userId", userId);
            else Missing("userId");

            if (map.TryGetValue("ugcId", out var ugcId)) ctx.ugcId = HostJson.ToText("ugcId", ugcId);
            else if (SceneManager.ActiveSceneName != "DressingRoomScene") Missing("ugcId");

            if (map.TryGetValue("isVisitor", out var visitor)) ctx.IsVisitor = HostJson.ToBool("isVisitor", visitor);
            else Missing("isVisitor");

            if (map.TryGetValue("isTiwn", out var twin)) ctx.IsTiwn = HostJson.ToBool("isTiwn", twin);

            if (map.TryGetValue("worldId", out var worldId)) ctx.WorldId = HostJson.ToText("worldId", worldId);
            else Missing("worldId");

            if (map.TryGetValue("worldName", out var worldName)) ctx.WorldName = HostJson.ToText("worldName", worldName);
        }
        catch (HostJson.UnreadableValueException ex)
        {
            // What was stored stays; the flags and the event wait for a readable message.
            Log.Warning("ReceiveFlutterData stopped: " + ex.Message);
            return;
        }
        isDataReady = complete;
        isDataReceived = true;
        HandleInfoReceive();

        void Missing(string key)
        {
            Log.Info($"ReceiveFlutterData {key} didn't received");
            complete = false;
        }
    }

    /// <summary>Asks the entry scene to route to a scene; the argument is a plain scene name.</summary>
    public void TransferScene(string sceneName) => EventBus.Send(new TransferSceneEvent(sceneName));

    /// <summary>The host view's insets, as fractions of the screen height.</summary>
    public void SafeAreaPadding(string json)
    {
        var map = HostJson.ParseObject(json);
        if (map == null)
        {
            Log.Warning("SafeAreaPadding ignored: not a JSON object");
            return;
        }
        var ctx = TransferDataManager.GetInstance();
        try
        {
            if (map.TryGetValue("topPaddingRatio", out var top))
            {
                ctx.topPaddingRatio = HostJson.ToFloat("topPaddingRatio", top);
                Log.Info("topPaddingRatio Received " + ctx.topPaddingRatio);
            }
            if (map.TryGetValue("bottomPaddingRatio", out var bottom))
            {
                ctx.bottomPaddingRatio = HostJson.ToFloat("bottomPaddingRatio", bottom);
                Log.Info("bottomPaddingRatio Received " + ctx.bottomPaddingRatio);
            }
        }
        catch (HostJson.UnreadableValueException ex)
        {
            Log.Warning("SafeAreaPadding stopped: " + ex.Message);
        }
    }

    private void HandleInfoReceive()
    {
        if (!isDataReceived || !isDataReady) return;
        TransferDataManager.GetInstance().IsDataReceivedFromFlutter = true;
        EventBus.Send(new InfoReceivedFromFlutterEvent());
    }

    /// <summary>Sends a plain text message to the host ("SendInfo", "QuitClicked", "ShowBuyPage").</summary>
    public static void SendMessageToFlutter(string message) => HostBridge.SendToHost(message);
}
