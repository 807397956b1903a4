using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Analytics;

namespace DustCommando.Game.Analytics;

/// <summary>
/// Game analytics: prepares the analytics service when it starts, then sends one design event and
/// progression events whose names carry the mode, level and checkpoint. Nothing is sent until the
/// service is ready; each event sent is echoed to the log.
/// </summary>
public sealed class ZEP_FirebaseHandler : Component
{
    public const float InitDelay = 3f;

    /// <summary>The handler created most recently on <paramref name="host"/>, or null before one is made.</summary>
    public static ZEP_FirebaseHandler? Of(GameHost host) => host.Services.Find<ZEP_FirebaseHandler>();

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;
    /// <summary>The service; the running game's when not set.</summary>
    public IAnalyticsService? Service;

    private Task<DependencyStatus>? check;

    protected override void OnCreated() => Host.Services.Set(this);

    protected override void OnStarted() => initializeFB();

    public void initFBWithDelay() => Invoke(nameof(initializeFB), InitDelay);

    public void initializeFB()
    {
        try
        {
            Service ??= GameServices.Of(Host).Analytics ?? throw new InvalidOperationException("no analytics service");
            check = Service.CheckAndFixDependenciesAsync();
        }
        catch (Exception)
        {
            Logging.Log("E_Firebase_Initialization");
        }
    }

    // The check completes on a worker thread; its result is taken up here, on the main thread.
    protected override void Update()
    {
        if (check == null || !check.IsCompleted) return;
        var done = check;
        check = null;
        dependencyStatus = done.IsCompletedSuccessfully ? done.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus == DependencyStatus.Available) InitializeFirebase();
        else Logging.Log(" QZ >>Could not resolve all Firebase dependencies: " + dependencyStatus);
    }

    public void InitializeFirebase()
    {
        Logging.Log("QZ >>Enabling data collection Firebase.");
        Service?.SetAnalyticsCollectionEnabled(true);
        firebaseInitialized = true;
    }

    public void Analytics_DesignEvent(string _event) => Send(() => "FB_" + _event);
    public void Analytics_ProgressionEvent_Mode(string world, int mode) => Send(() => "FB_" + world + mode);
    public void Analytics_ProgressionEvent_Level(int mode, int level) => Send(() => "FB__Mode_" + mode + "_Level_" + level);
    public void Analytics_ProgressionEvent_GamePlay(string word, int mode, int level) => Send(() => "FB_" + word + "_Mode_" + mode + "_Level_" + level);
    public void Analytics_ProgressionEvent_StartWorking(string word, int mode, int level) => Send(() => "FB_" + word + "_Mode_" + mode + "_Level_" + level);

    public void Analytics_ProgressionEvent_CheckPoint(string word, int mode, int level, int wayPoint, int checkPoint) =>
        Send(() => "FB_" + word + "_M_" + mode + "_L_" + level + "_W_" + wayPoint + "_C_" + checkPoint);

    private void Send(Func<string> name)
    {
        if (!firebaseInitialized) return;
        Service?.LogEvent(name());
        Logging.Log(name());
    }
}

/// <summary>Checks once that the analytics service can run and records the answer.</summary>
public sealed class FirebaseInit : Component
{
    /// <summary>The check answered that the service can run (written on the worker thread the check completes on).</summary>
    public volatile bool isFirebaseInitlized;

    /// <summary>The service; the running game's when not set.</summary>
    public IAnalyticsService? Service;

    protected override void OnStarted()
    {
        var service = Service ?? GameServices.Of(Host).Analytics;
        if (service == null) return;
        var log = Host.Log;
        // the answer is taken where the check completes, on a worker thread; it writes only the flag and a line
        service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) isFirebaseInitlized = true;
            else
            {
                log.Write($"Could not resolve all Firebase dependencies: {status}");
                isFirebaseInitlized = false;
            }
        }, TaskScheduler.Default);
    }
}
