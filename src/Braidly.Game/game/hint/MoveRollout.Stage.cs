using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The stage's rules as a rollout plays them on its copy, each as <see cref="GameStage"/> has it (GameStage.Moves.cs and
/// GameStage.Checks.cs, read side by side with this file): the taps on a pin and a bottom, the pins' tweens and the
/// stage's waits on the physics clock, the check window with its untangle test, a freed rope's release, the budgets of
/// steps and time. The rollout mirror tests hold the two to the same result bit for bit.
/// </summary>
public sealed partial class MoveRollout
{
    /// <summary>What the stage does when a tween ends: the pin is lifted, or lowered into <see cref="PinTween.Bottom"/>.</summary>
    private enum TweenEnd { Lifted, Lowered, None }

    /// <summary>A pin's tween on the physics clock, as the engine steps it (its start read at its first step).</summary>
    private sealed class PinTween
    {
        public required int Pin;
        public required Vector3 To;
        public required float Duration;
        public required TweenEnd End;
        public string Bottom = "";
        public float Elapsed;
        public bool Begun, Done;
        public Vector3 From;
        public PinTween Clone() => (PinTween)MemberwiseClone();
    }

    /// <summary>The stage's waits on the physics clock: the travel before the lowering, a freed rope's release, the fail after the last step.</summary>
    private enum WaitFor { Travel, RopeOff, Burst, Hide, OutOfSteps }

    private sealed class Waiting
    {
        public required WaitFor For;
        public required double Until;
        public int Index;
        public string Bottom = "";
        public bool Done;
        public Waiting Clone() => (Waiting)MemberwiseClone();
    }

    // ---- the stage: taps, tweens and waits ----

    private void PinClicked(int a)
    {
        if (now.upPin >= 0)
        {
            if (a != now.upPin || !up[a] || NearestFreeBottom(PositionOf(a)) is not { } bottom) return;
            now.moved = true;
            tweens.Add(new PinTween { Pin = a, To = level.Bottoms[bottom], Duration = level.LiftSeconds, End = TweenEnd.Lowered, Bottom = bottom });
            return;
        }
        if (up[a] || !active[a]) return;
        now.upPin = a;
        now.moved = true;
        tweens.Add(new PinTween { Pin = a, To = PositionOf(a) + level.Pins[a]!.Up * level.LiftHeight, Duration = level.LiftSeconds, End = TweenEnd.Lifted });
    }

    /// <summary>The uncovered bottom nearest to <paramref name="position"/> and closer than <see cref="GameStage.BottomReach"/>, as <see cref="GameStage.getPinBtmByDist"/> finds it.</summary>
    private string? NearestFreeBottom(Vector3 position)
    {
        string? best = null;
        float bestDist = GameStage.BottomReach;
        foreach (var (name, at) in level.Bottoms)
        {
            float d = Vector3.Distance(position, at);
            if (covered[name] || d >= bestDist) continue;
            (best, bestDist) = (name, d);
        }
        return best;
    }

    private void BottomClicked(string bottom)
    {
        if (now.upPin < 0 || !up[now.upPin] || covered[bottom]) return;
        var at = level.Bottoms[bottom];
        float dist = Vector3.Distance(PositionOf(now.upPin), at);
        now.moved = true;
        float travel = GameStage.TravelSeconds(dist, level.TravelPerUnit);
        tweens.Add(new PinTween { Pin = now.upPin, To = at + new Vector3(0, level.LiftHeight, 0), Duration = travel, End = TweenEnd.None });
        waits.Add(new Waiting { For = WaitFor.Travel, Until = now.fixedElapsed + travel, Index = now.upPin, Bottom = bottom });
    }

    private void RunTweens()
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Done) continue;
            if (!t.Begun) (t.From, t.Begun) = (PositionOf(t.Pin), true);
            t.Elapsed += level.Dt;
            // as the engine's tween: a tween of n physics steps ends in its n-th step
            float share = t.Duration <= 0 || t.Elapsed >= t.Duration - 1e-6f ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            MoveTo(t.Pin, Vector3.Lerp(t.From, t.To, share));
            if (share < 1f) continue;
            t.Done = true;
            if (t.End == TweenEnd.Lifted) Lifted();
            else if (t.End == TweenEnd.Lowered) Lowered(t.Bottom);
        }
        tweens.RemoveAll(t => t.Done);
    }

    private void Lifted()
    {
        now.moved = false;
        if (now.upPin < 0) return;
        now.prePointPos = PositionOf(now.upPin);
        up[now.upPin] = true;
        if (bottoms[now.upPin].Length > 0) covered[bottoms[now.upPin]] = false;
    }

    private void Lowered(string bottom)
    {
        now.moved = false;
        if (now.upPin < 0) return;
        up[now.upPin] = false;
        covered[bottom] = true;
        bottoms[now.upPin] = bottom;
        if (level.Steps && Vector3.Distance(now.prePointPos, PositionOf(now.upPin)) > level.LiftHeight + GameStage.StepTolerance && --now.currStep <= 0)
            waits.Add(new Waiting { For = WaitFor.OutOfSteps, Until = now.fixedElapsed + StageTuning.OutOfStepsDelay });
        now.upPin = -1;
        now.startCheck = true;
        now.invCheckTime = 0;
        now.totleCheckNum = level.CheckNum;
    }

    private void RunWaits()
    {
        int count = waits.Count;
        for (int i = 0; i < count; i++)
        {
            var w = waits[i];
            if (w.Done || now.fixedElapsed < w.Until - 1e-6) continue;
            switch (w.For)
            {
                case WaitFor.Travel:
                    if (now.upPin == w.Index)
                        tweens.Add(new PinTween { Pin = w.Index, To = level.Bottoms[w.Bottom], Duration = level.LiftSeconds, End = TweenEnd.Lowered, Bottom = w.Bottom });
                    else now.moved = false;
                    w.Done = true;
                    break;
                case WaitFor.RopeOff:
                    copy.SetDistanceConstraints(w.Index, true);
                    copy.Detach(w.Index, level.Pins[w.Index]!.Object);
                    (w.For, w.Until) = (WaitFor.Burst, now.fixedElapsed + StageTuning.BurstDelay);
                    break;
                case WaitFor.Burst:
                    (w.For, w.Until) = (WaitFor.Hide, now.fixedElapsed + StageTuning.HideDelay);
                    break;
                case WaitFor.Hide:
                    copy.Remove(w.Index);
                    w.Done = true;
                    break;
                case WaitFor.OutOfSteps:
                    now.gaming = false;
                    w.Done = true;
                    break;
            }
        }
        waits.RemoveAll(w => w.Done);
    }

    // ---- the stage: check window and budget ----

    /// <summary>The stage's check window: a check every <see cref="GameStage.INV_CHECK_TIME"/> of physics steps; the last one closes it.</summary>
    private void CheckWindow()
    {
        if (!now.playing || !now.startCheck || !now.gaming) return;
        now.invCheckTime -= level.Dt;
        if (now.invCheckTime >= 0) return;
        now.invCheckTime = level.CheckInterval;
        now.totleCheckNum -= 1;
        bool closing = now.totleCheckNum <= 0;
        if (closing)
        {
            now.startCheck = false;
            now.totleCheckNum = level.CheckNum;
        }
        if (!now.gaming || now.moved) return;
        Check();
        if ((closing || (now.startCheck && now.totleCheckNum <= level.ResultChecksLeft)) && AllFree) now.gaming = false; // the result begins
    }

    /// <summary>The stage's check: every rope that keeps the gap from all ropes in the solver comes free, unless its pin is lifted.</summary>
    private void Check()
    {
        loaded.Clear();
        for (int a = 0; a < level.Pins.Length; a++)
            if (copy.Has(a)) loaded.Add(a);
        gapCheck.Resize(loaded.Count);
        for (int i = 0; i < loaded.Count; i++)
        {
            int a = loaded[i];
            gapCheck.Load(i, copy.ParticleCount(a), p => copy.IsActive(a, p), p => copy.Position(a, p));
        }
        for (int i = 0; i < loaded.Count; i++)
        {
            int a = loaded[i];
            if (!gapCheck.IsFree(i, loaded.Count, level.Gap) || !active[a] || up[a]) continue;
            copy.SetDistanceConstraints(a, false);
            if (bottoms[a].Length > 0) covered[bottoms[a]] = false;
            bottoms[a] = "";
            if (now.upPin == a) now.upPin = -1;
            active[a] = false;
            copy.DropSolidsOf(level.Pins[a]!.Object); // the stage deactivates the pin
            waits.Add(new Waiting { For = WaitFor.RopeOff, Until = now.fixedElapsed + StageTuning.ReleaseDelay, Index = a });
            freed.Add(level.Numbers[a]);
            FreedAtStep[level.Numbers[a]] = StepsPlayed;
        }
    }

    /// <summary>The time budget of a timed level, counted down with the frames.</summary>
    private void TimeBudget(float frameSeconds)
    {
        if (!now.playing || !now.clockRuns || now.currTime <= 0 || !now.gaming) return;
        now.invTime -= frameSeconds;
        if (now.invTime >= 0) return;
        now.invTime = 1;
        if (--now.currTime <= 0) now.gaming = false;
    }
}
