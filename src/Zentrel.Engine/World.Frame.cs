/*
 * Drives a world through one frame at a time, with Step as the entry point and the private methods
 * as its phases. The phases share the clocks in Time, the start queue and the three update lists,
 * which the life cycle code fills as behaviours are enabled or disabled. An exception thrown by a
 * behaviour callback is logged and the frame goes on, while one thrown by a stage or the renderer
 * leaves Step.
 */
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine;

// The frame: stages, the one frame order in Step, fixed steps, pointer dispatch and the update lists.
public sealed partial class World
{
    /// <summary>
    /// Holds the starts being run, so that a Start which enables other behaviours can append to
    /// startQueue without disturbing the loop.
    /// </summary>
    private readonly List<Behaviour> startBatch = new(256);
    private readonly List<IFrameStage> pointerStages = new();
    private readonly List<IFrameStage> frameStartStages = new();
    private bool stepping;

    /// <summary>Registers a stage that runs right after input is polled (UI layout, async completions).</summary>
    public void AddFrameStartStage(IFrameStage stage) => frameStartStages.Add(stage);

    /// <summary>Registers a pointer stage (the UI event system); it runs before colliders get OnMouseDown.</summary>
    public void AddPointerStage(IFrameStage stage) => pointerStages.Add(stage);

    /// <summary>Removes a stage added earlier.</summary>
    public void RemoveStage(IFrameStage stage)
    {
        pointerStages.Remove(stage);
        frameStartStages.Remove(stage);
    }

    /// <summary>
    /// Steps one frame of <paramref name="unscaledDeltaTime"/> real seconds. Order: input poll, pending scene
    /// load, Start, fixed steps (FixedUpdate then physics), pointer events (UI first, then OnMouseDown), Update,
    /// routines, LateUpdate, draw, end-of-frame destroy.
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        // A nested call, for example from an Update, would advance the clocks twice and compact
        // lists that the outer pass is still indexing.
        if (stepping)
        {
            throw new InvalidOperationException("World.Step is not re-entrant.");
        }
        MakeCurrent();
        stepping = true;
        try
        {
            AdvanceClocks(unscaledDeltaTime);

            Input.BeginFrame();
            InputSource?.Poll(Input);
            Input.EndPoll();
            // Count is read again on each turn, so a stage added by a running stage still runs in
            // this frame.
            for (int i = 0; i < frameStartStages.Count; i++)
            {
                frameStartStages[i].Run(this);
            }

            // Loading before RunStarts lets behaviours of the new scene get Start, and their first
            // Update, in this same frame.
            ApplyPendingSceneLoad();

            RunStarts();

            RunFixedSteps();

            for (int i = 0; i < pointerStages.Count; i++)
            {
                pointerStages[i].Run(this);
            }
            DispatchMouseDown();

            RunList(updateList, Behaviour.LifecycleMask.Update);
            Routines.Tick();
            RunList(lateList, Behaviour.LifecycleMask.LateUpdate);

            Renderer?.Render(this);

            // Destroying comes before compaction because it punches holes in the update lists, and
            // no pass is walking them by now.
            RunDestroys();
            CompactLists();
        }
        finally
        {
            // Reset even when a stage or the renderer throws, or each later Step would be refused.
            stepping = false;
        }
    }

    private void AdvanceClocks(float unscaledDeltaTime)
    {
        // The negated comparison also catches NaN, for which every comparison is false. Such a
        // value, a negative or an infinity counts as a frame of zero seconds, so it can't spoil
        // the running totals.
        if (!(unscaledDeltaTime >= 0f) || float.IsPositiveInfinity(unscaledDeltaTime))
        {
            unscaledDeltaTime = 0f;
        }
        var t = Time;
        if (t.Source is ManualClockSource manual)
        {
            manual.Advance(unscaledDeltaTime);
        }
        // Only game time is clamped and scaled. With a maximum of 0.1 and a time scale of 0.5, a
        // 0.4 second hitch adds 0.4 to RealSeconds but 0.05 to GameSeconds.
        float clamped = MathF.Min(unscaledDeltaTime, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        t.RealSeconds += unscaledDeltaTime;
        t.DeltaTime = clamped * t.TimeScale;
        t.GameSeconds += t.DeltaTime;
    }

    private void RunStarts()
    {
        // Starts queued while starting run in the same pass, still before any Update of theirs.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                // Cleared even if the behaviour is skipped below, so that enabling it later can
                // queue it again.
                b.startQueued = false;
                if (b.started || b.destroyed || !b.IsActiveAndEnabled)
                {
                    continue;
                }
                // Set before the call, so a Start that throws is not tried again.
                b.started = true;
                Invoke(b, static x => x.Start(), "Start");
            }
        }
        startBatch.Clear();
    }

    /// <summary>
    /// Turns variable frame time into whole fixed steps and carries the rest over. With a step of
    /// 0.02, a frame of 0.05 runs two steps and leaves 0.01 for the next frame.
    /// </summary>
    private void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        float frameDelta = t.DeltaTime;
        // The small tolerance keeps rounding error from pushing a step that is due into the next
        // frame. It can leave the accumulator just below zero, which is set back to 0 after the
        // loop.
        while (t.FixedAccumulator >= GameTime.FixedStep - 1e-6)
        {
            if (steps >= t.MaxFixedStepsPerFrame)
            {
                // Drop the backlog instead of spiralling.
                t.FixedAccumulator = 0;
                break;
            }
            t.FixedAccumulator -= GameTime.FixedStep;
            t.FixedSeconds += GameTime.FixedStep;
            // FixedUpdate code reading DeltaTime sees the fixed step; the frame's own value is put
            // back after the loop, for Update.
            t.DeltaTime = GameTime.FixedStep;
            RunList(fixedList, Behaviour.LifecycleMask.FixedUpdate);
            Physics.FixedStep(GameTime.FixedStep);
            steps++;
        }
        if (t.FixedAccumulator < 0)
        {
            t.FixedAccumulator = 0;
        }
        t.DeltaTime = frameDelta;
    }

    /// <summary>
    /// Has to follow the pointer stages, since it reads PressCapturedByUi to leave presses taken by
    /// the UI alone.
    /// </summary>
    private void DispatchMouseDown()
    {
        if (!Input.GetMouseButtonDown(0) || Input.PressCapturedByUi)
        {
            return;
        }
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity))
        {
            return;
        }
        var obj = hit.Collider.SceneObject;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A component added by one of these handlers is reached by the loop but skipped,
            // because its Start has not run yet.
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled && b.started && (Behaviour.MaskOf(b.GetType()) & Behaviour.LifecycleMask.MouseDown) != 0)
            {
                Invoke(b, static x => x.OnMouseDown(), "OnMouseDown");
            }
        }
    }

    private void RunList(List<Behaviour> list, Behaviour.LifecycleMask kind)
    {
        // The count is fixed up front, so behaviours enabled during the pass wait for the next
        // one. Those disabled meanwhile become null entries, which keeps the remaining indexes
        // valid.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started || !b.Enabled || b.destroyed)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case Behaviour.LifecycleMask.Update:
                        b.Update();
                        break;
                    case Behaviour.LifecycleMask.LateUpdate:
                        b.LateUpdate();
                        break;
                    case Behaviour.LifecycleMask.FixedUpdate:
                        b.FixedUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{kind} of {b} failed: {ex}");
            }
        }
    }

    /// <summary>
    /// Runs one callback and logs what it throws, so the caller can finish its own bookkeeping and
    /// go on to the next behaviour.
    /// </summary>
    private static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {b} failed: {ex}");
        }
    }
}
