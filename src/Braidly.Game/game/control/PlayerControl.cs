using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Device vibration, pulsed in the physics step: through the app's Android tool kit where there is one, otherwise
/// as the host's vibration action (the desktop host stand-in shakes the view briefly).
/// </summary>
public sealed class PlayerControl : BaseControl<PlayerControl>
{
    public static string ANDROID_JAVA_CLASS_EXPORT_TOOL_KIT = "com.morvane.braidly.PlexaAndroidToolKit";

    public float vibratetime = 1f;
    public int currVNum;
    public int vibratenum;
    // The Android tool kit's objects; null where there is no Android host.
    public object? JC;
    public object? activityContext;
    public object? androidRemotePlexa;

    protected override void Awake()
    {
        if (JC != null) return;
        try
        {
            var java = AndroidJava.Host;
            if (java == null) return; // no Android host on this platform: no tool kit, no vibration
            JC = java.FindClass("com.unity3d.player.UnityPlayer");
            activityContext = java.GetStatic(JC, "currentActivity");
            if (activityContext == null) return;
            var kit = java.FindClass(ANDROID_JAVA_CLASS_EXPORT_TOOL_KIT);
            androidRemotePlexa = java.CallStatic(kit, "instance");
            if (androidRemotePlexa != null) java.Call(androidRemotePlexa, "create", activityContext);
        }
        catch (Exception)
        {
            androidRemotePlexa = null;
        }
    }

    public override void ApplyControl() { }

    protected override void FixedUpdate()
    {
        if (!GameManager.shakeAble || vibratetime >= 1f) return;
        vibratetime = 1f;
        if (androidRemotePlexa != null) AndroidJava.Host?.Call(androidRemotePlexa, "getVibrator", "50", "10");
        else if (GameSDK.StartedGamePlat is BaseGamePlat host) host.DoAction((int)platActionID.actionShockPhone, "50");
        else return;
        vibratenum += 1;
        StartSequence(NextPulse());
    }

    private IEnumerator NextPulse()
    {
        yield return new WaitSeconds(0.2f);
        if (vibratenum < currVNum) vibratetime = 0f;
        else
        {
            currVNum = 0;
            vibratenum = 0;
        }
    }
}
