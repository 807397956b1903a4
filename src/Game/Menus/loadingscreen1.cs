using System.Collections;
using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>
/// A timed overlay: a bar fills for four seconds of real time while a countdown is logged, then the
/// overlay hides itself (an overlay named <see cref="KeptName"/> stays).
/// </summary>
public sealed class loadingscreen1 : Component
{
    /// <summary>An overlay with this name is not hidden when its countdown ends.</summary>
    public const string KeptName = "MainLoading";
    public const float StartValue = 10f, StopAbove = 2f, Tick = 0.5f;

    public Image loadingBar = null!;
    public float waitTime = 10f;
    /// <summary>Runtime: the countdown value.</summary>
    public float currCountdownValue;
    /// <summary>Runtime: the bar is filling.</summary>
    public bool coolingDown;

    protected override void OnEnabled()
    {
        waitTime = 10f;
        StartRoutine(nameof(StartCountdown), StartCountdown());
        coolingDown = true;
        loadingBar.FillAmount = 0;
    }

    protected override void Update()
    {
        if (coolingDown) loadingBar.FillAmount = Math.Min(1f, loadingBar.FillAmount + 3f / waitTime * Time.DeltaTime);
    }

    private IEnumerator StartCountdown()
    {
        currCountdownValue = StartValue;
        do
        {
            Host.Log.Write("Countdown: " + currCountdownValue);
            yield return new WaitRealSeconds(Tick);
            currCountdownValue--;
        } while (currCountdownValue > StopAbove);
        if (Name != KeptName) Owner.SetActive(false);
        coolingDown = false;
    }
}
