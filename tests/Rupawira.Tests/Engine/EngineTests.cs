/*
 * Drives the engine through EngineFixture's headless host and checks clocks, routines, delayed
 * calls, callbacks, failure handling, animation and widgets. A test usually builds a scene in a
 * delegate, keeps references to its components, runs one frame so that they start, then acts and
 * advances time with Frame, Frames or Wait. Results are read from Probe.Calls, from local lists
 * filled by callbacks, or from the host's log. Time moves only when a test runs frames, except
 * where a background load needs a real worker thread.
 */
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class ClockAndRoutineTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]       // a time scale below zero is a pause too, never normal speed
    [InlineData(float.NaN)]
    public void TimeScaleZeroFreezesDelayedCallsAndScaledWaits_OneResumesThem(float pause)
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.Frame();
        // Puts a delayed call and a routine side by side, both due after one second, to show that
        // the two mechanisms obey the same time scale.
        probe.Invoke(nameof(Probe.Ping), 1f);
        probe.StartRoutine(nameof(Probe.WaitThenPing));
        host.Wait(0.5f);
        host.Engine.TimeScale = pause;
        // A negative or NaN scale reads back as 0, so later code sees an ordinary pause.
        Assert.Equal(0f, host.Engine.TimeScale);
        host.Wait(5f);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Ping"));
        host.Engine.TimeScale = 1;
        // Half a second passed before the pause, so 0.6 s more makes 1.1 s of scaled time and both
        // are due. Had the pause restarted the waits, neither would have fired yet.
        host.Wait(0.6f);
        Assert.Equal(2, probe.Calls.Count(c => c.StartsWith("Ping")));
    }

    [Fact]
    public void TimeScaleZeroHoldsAPanelsAnimationAndItsEvents_OneLetsThemGoOn()
    {
        Probe probe = null!;
        Animator animator = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var panel = scene.CreateObject("panel");
            probe = panel.AddComponent<Probe>();
            animator = panel.AddComponent<Animator>();
            animator.AddClip("in", new AnimationClip("in")
                .Track(AnimatedProperty.PositionX, new Keyframe(0, 1000), new Keyframe(1, 0))
                .Event(0.5f, nameof(Probe.Ping)));
        }));
        host.Frame();
        animator.SetTrigger("in");
        host.Wait(0.25f);
        var x = probe.GameObject.Rect.Position.X;
        // Guards the comparison below: an animation that had not begun or had already ended would
        // also stand still.
        Assert.InRange(x, 1f, 999f); // on its way

        host.Engine.TimeScale = 0;
        host.Wait(3f);
        // Exact equality is intended: a paused clip may not move at all, even over three seconds
        // of frames.
        Assert.Equal(x, probe.GameObject.Rect.Position.X);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Ping"));

        host.Engine.TimeScale = 1;
        // Together with the first 0.25 s this passes both the event at 0.5 s and the clip's end at
        // 1 s.
        host.Wait(1f);
        Assert.Single(probe.Calls, c => c.StartsWith("Ping"));
        Assert.Equal(0f, probe.GameObject.Rect.Position.X);
    }

    // A twentieth of a second in whole frames at each rate, whatever the game time already is: the clock must
    // not drift so that the same wait takes one frame more now and then (as a float clock does after minutes).
    [Theory]
    [InlineData(20, 1)]
    [InlineData(30, 2)]
    [InlineData(45, 3)]
    [InlineData(60, 3)]
    [InlineData(61, 4)]     // three frames end 0.8 ms short of the mark: a fourth is needed
    [InlineData(144, 8)]
    [InlineData(240, 12)]
    public void AScaledWaitTakesTheSameNumberOfFramesEveryTime_EvenAfterMinutesOfPlay(int fps, int frames)
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.PlayAt(fps);
        host.Frame();
        var counts = new List<int>();
        // The first round measures near the start of play, the second after 300 more seconds,
        // where accumulated rounding in a clock would show.
        foreach (var minutes in new[] { 0, 5 })
        {
            host.Wait(minutes * 60f);
            for (var i = 0; i < 20; i++)
            {
                // Declared inside the loop so that each routine sets its own flag and a late one
                // cannot end the next measurement.
                var ended = false;
                probe.StartRoutine(WaitThen(0.05f, () => ended = true));
                counts.Add(FramesUntil(host, () => ended));
            }
        }
        // The count is the wait rounded up to whole frames: at 30 fps 0.05 s is 1.5 frames and
        // takes 2, at 144 fps it is 7.2 and takes 8.
        Assert.All(counts, n => Assert.Equal(frames, n));

        // Delayed calls keep the same marks: 8 s is 8 * fps frames, not one more.
        probe.Invoke(nameof(Probe.Ping), 8f);
        // At 61 fps this must be exactly 488 frames, so neither an early nor a late call passes.
        Assert.Equal(8 * fps, FramesUntil(host, () => probe.Calls.Any(c => c.StartsWith("Ping"))));
    }

    /// <summary>
    /// Runs the callback in the same resumption that ends the wait, so the frame in which the flag
    /// changes is the frame in which the wait was over.
    /// </summary>
    private static System.Collections.IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Checks the condition before each frame, so something already done counts 0 and the frame
    /// that completes it is counted. The cap turns a wait that never ends into a wrong count
    /// instead of a hanging test.
    /// </summary>
    private static int FramesUntil(Rupawira.Engine.Hosting.HeadlessHost host, Func<bool> done)
    {
        var frames = 0;
        while (!done() && frames < 100_000) { host.Frame(); frames++; }
        return frames;
    }

    // Started in a component's update: a plain yield goes on in the next frame, a wait for the end of the frame
    // at the end of that same frame.
    [Fact]
    public void A_plain_yield_resumes_in_the_next_frame_and_an_end_of_frame_wait_in_the_same_one()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.Frame();
        var clock = host.Engine.Clock;
        var seen = new List<string>();
        System.Collections.IEnumerator Steps()
        {
            // Records the frame number at each resumption, since the order of the entries alone
            // would not show whether a yield crossed into a new frame.
            seen.Add($"started in frame {clock.FrameCount}");
            yield return null;
            seen.Add($"went on in frame {clock.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            seen.Add($"end of frame {clock.FrameCount}");
        }
        var started = false;
        // The flag is set before the routine starts, so the updates of the later frames do not
        // start it again. One frame ran before this handler was attached, hence the start in frame
        // 2.
        probe.OnUpdate = () => { if (!started) { started = true; probe.StartRoutine(Steps()); } };
        host.Frames(4);
        Assert.Equal(["started in frame 2", "went on in frame 3", "end of frame 3"], seen);
    }

    // Due together (one long frame covers both), the earlier moment goes first, and of one moment the one asked first.
    [Fact]
    public void Delayed_calls_due_in_one_frame_run_by_their_moment_then_in_the_order_they_were_asked()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.Frame();
        probe.Invoke(nameof(Probe.Pong), 0.2f);
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        // Asked last but due first, so running the calls purely in the order they were asked would
        // fail. Pong and Ping share a moment and test the tie.
        probe.Invoke(nameof(Probe.Tick), 0.1f);
        // One step that passes both 0.1 and 0.2 s; shorter frames would separate the calls by
        // themselves and prove nothing about ordering.
        host.Frame(0.25);
        // Lifecycle entries such as Awake are filtered out, and cutting at '@' drops Ping's time
        // stamp so that only names are compared.
        Assert.Equal(["Tick", "Pong", "Ping"], probe.Calls.Where(c => c is "Tick" or "Pong" || c.StartsWith("Ping")).Select(c => c.Split('@')[0]));
    }

    // Once its clip has ended, the animator leaves the property it moved to whoever sets it next.
    [Fact]
    public void An_ended_clip_leaves_its_property_alone()
    {
        Animator animator = null!;
        GameObject panel = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            panel = scene.CreateObject("panel");
            animator = panel.AddComponent<Animator>();
            animator.AddClip("in", new AnimationClip("in").Track(AnimatedProperty.PositionX, new Keyframe(0, 1000), new Keyframe(0.5f, 0)));
        }));
        host.Frame();
        animator.SetTrigger("in");
        // Twice the clip's length, so it has surely ended before the position is set by hand.
        host.Wait(1f);
        Assert.Equal(0f, panel.Rect.Position.X);
        panel.Rect.Position = new Vector2(300, panel.Rect.Position.Y);
        // An animator that kept writing its last key would put X back to 0 during these frames.
        host.Frames(3);
        Assert.Equal(300f, panel.Rect.Position.X);
    }

    [Fact]
    public void ARoutineStartedTwiceRunsTwice()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.Frame();
        // The same routine name is used twice on purpose: a second start must neither replace nor
        // be swallowed by the one already waiting.
        probe.StartRoutine(nameof(Probe.WaitThenPing));
        probe.StartRoutine(nameof(Probe.WaitThenPing));
        host.Wait(1.1f);
        Assert.Equal(2, probe.Calls.Count(c => c.StartsWith("Ping")));
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadRunsOnTheFrameThreadAtTheNextFrame()
    {
        var host = EngineFixture.Host(("s", scene => scene.CreateObject("probe")));
        host.Frame();
        int? ranOn = null;
        // Awaiting the task guarantees that the work has been posted before the next check, so a
        // null there means it is waiting and not that it is yet to be sent.
        await Task.Run(() => host.Engine.PostToMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Null(ranOn);
        // Read after the await, because the test may continue on a different thread from the one
        // it began on; this is the thread that calls Frame next.
        var frameThread = Environment.CurrentManagedThreadId;
        host.Frame();
        Assert.Equal(frameThread, ranOn);
    }

    [Fact]
    public void ABackgroundLoadBeginsAfterTheScenesFirstFrame_AndIsHandedOverOnTheFrameThread()
    {
        var loadedOnFrame = -1;
        var loaderRanOnFrame = new List<int>();
        Texture2D? handedOver = null;
        var host = EngineFixture.Host(("s", scene =>
        {
            // The loader notes the frame it runs in, which lets the test compare its start with
            // the hand-over below.
            scene.Engine.Resources.Register("pic", () => { loaderRanOnFrame.Add(scene.Engine.Clock.FrameCount); return new Texture2D(2, 2); });
            scene.Engine.LoadInBackground<Texture2D>("pic", t => { handedOver = t; loadedOnFrame = scene.Engine.Clock.FrameCount; });
        }));
        host.Frame();
        // The request was made while the scene was being built, yet the loader must not have run
        // by the end of the first frame.
        Assert.Empty(loaderRanOnFrame);
        // The loader runs on a worker: give it real time, a frame at a time.
        Assert.True(WorkerWait.Until(host, () => handedOver is not null), "the load was not handed over");
        // Single also proves that one request runs the loader once.
        Assert.True(loaderRanOnFrame.Single() >= 2);
        // The worker may post while the frame it read is still running; the hand-over is never earlier than that frame.
        Assert.True(loadedOnFrame >= loaderRanOnFrame.Single());
    }

    [Fact]
    public void CallbacksRunInOrder_StartBeforeTheFirstFrame()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        var framesSeen = 0;
        // Checked inside the update because a look at the list afterwards could not tell whether
        // Start came before the first update.
        probe.OnUpdate = () => { framesSeen++; Assert.Contains("Start", probe.Calls); };
        host.Frames(2);
        probe.GameObject.SetActive(false);
        // No frame runs between SetActive and this check, so OnDisable has to be called at once
        // rather than at the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable" }, probe.Calls);
        Assert.Equal(2, framesSeen);
    }
}

public sealed class FailureAndNameTests
{
    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheSceneRunsOn()
    {
        Probe bad = null!, good = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            bad = scene.CreateObject("bad").AddComponent<Probe>();
            good = scene.CreateObject("good").AddComponent<Probe>();
        }));
        // The bad component throws in each of the three frames, so a full count of 3 shows that
        // repeated failures do not cost the other component an update.
        var goodFrames = 0;
        bad.OnUpdate = () => throw new InvalidOperationException("kaput");
        good.OnUpdate = () => goodFrames++;
        host.Frames(3);
        Assert.Equal(3, goodFrames);
        // The log line has to identify the exception type, the callback, the object and the
        // message, which is what makes a contained failure traceable.
        Assert.Contains(host.Log, l => l.Contains("InvalidOperationException") && l.Contains("Probe.Update") && l.Contains("'bad'") && l.Contains("kaput"));
    }

    [Fact]
    public void BadNamesAreOneLogLineEach_AndTheAppRunsOn()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(("s", scene => probe = scene.CreateObject("probe").AddComponent<Probe>()));
        host.Frame();
        probe.Invoke("NoSuchMethod", 0f);
        probe.StartRoutine("NoSuchRoutine");
        host.Engine.LoadScene("no such scene");
        // The fixture registers one scene, so index 0 is the only valid one.
        host.Engine.LoadScene(42);
        host.Engine.OpenUrl("file:///etc/passwd");
        host.Engine.OpenUrl("javascript:alert(1)");
        host.Engine.OpenUrl("https://example.org/privacy");
        // Gives the delayed call and the scene requests frames in which to be handled before the
        // log is read.
        host.Frames(2);
        Assert.Single(host.Log, l => l.Contains("NoSuchMethod"));
        Assert.Single(host.Log, l => l.Contains("NoSuchRoutine"));
        Assert.Single(host.Log, l => l.Contains("'no such scene'"));
        Assert.Single(host.Log, l => l.Contains("build index 42"));
        Assert.Equal(2, host.Log.Count(l => l.StartsWith("OpenURL refused")));
        // Only the https address reaches the host; the file and javascript ones appear as refusals
        // in the log instead.
        Assert.Equal(new[] { "https://example.org/privacy" }, host.Services.OpenedUrls);
        // Failed scene requests leave the current scene loaded.
        Assert.Equal("s", host.Scene!.Name);
    }

    [Fact]
    public void ExceptionInAButtonIsContained()
    {
        var host = EngineFixture.Host(("s", scene =>
        {
            var go = scene.CreateObject("btn");
            go.Rect.Size = new Vector2(200, 100);
            go.AddComponent<Button>().OnClicked(() => throw new InvalidOperationException("press failed"));
        }));
        host.Frame();
        host.Tap("btn");
        host.Frame();
        // The press itself must not throw into the test: the failure shows up as a log entry that
        // names the button's object.
        Assert.Contains(host.Log, l => l.Contains("press failed") && l.Contains("'btn'"));
    }
}

public sealed class AnimationTests
{
    [Fact]
    public void AnEventFiresOnceByNameAtItsTime_OnItsOwnObjectOrANamedOne()
    {
        Probe own = null!, other = null!;
        Animator animator = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var panel = scene.CreateObject("panel");
            own = panel.AddComponent<Probe>();
            other = scene.CreateObject("other").AddComponent<Probe>();
            animator = panel.AddComponent<Animator>();
            // Ping names no target and goes to the animator's own object, while Say carries a text
            // argument and is sent to the object called "other".
            animator.AddClip("in", new AnimationClip("in")
                .Track(AnimatedProperty.PositionX, new Keyframe(0, 500), new Keyframe(1, 0))
                .Event(0.5f, nameof(Probe.Ping))
                .Event(0.75f, nameof(Probe.Say), "halo", target: "other"));
        }));
        host.Frame();
        animator.SetTrigger("in");
        // Stops just short of the 0.5 s mark to show that the event does not fire early; the
        // longer wait after it runs past the end of the clip, so a second firing would be noticed.
        host.Wait(0.45f);
        Assert.DoesNotContain(own.Calls, c => c.StartsWith("Ping"));
        host.Wait(2f);
        var ping = Assert.Single(own.Calls, c => c.StartsWith("Ping"));
        // Cuts off "Ping@" and parses the rest. The stamp is engine time, not clip time, and a
        // frame ran before the trigger, so up to about 0.567 s is allowed.
        Assert.InRange(float.Parse(ping[5..], System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0.55f + 1f / 60);
        Assert.Single(other.Calls, c => c == "halo");
        Assert.Equal(0f, own.GameObject.Rect.Position.X);
    }

    [Fact]
    public void ATriggerWithoutClipIsAWarning_AndAnEventWithoutReceiverAnError()
    {
        Animator animator = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            animator = scene.CreateObject("panel").AddComponent<Animator>();
            // The clip has an event but no tracks, and no component on the object has a method of
            // that name.
            animator.AddClip("in", new AnimationClip("in").Event(0.1f, "nobodyHasThis"));
        }));
        host.Frame();
        animator.SetTrigger("proses");
        animator.SetTrigger("in");
        // Long enough to pass the event at 0.1 s; the missing clip and the missing receiver must
        // each be reported exactly once.
        host.Wait(0.5f);
        Assert.Single(host.Log, l => l.Contains("no clip for trigger 'proses'"));
        Assert.Single(host.Log, l => l.Contains("nobodyHasThis has no receiver"));
    }
}

public sealed class WidgetTests
{
    [Fact]
    public void TapHitsTheTopmostWidget_AndAPanelInFrontBlocksWhatIsBehind()
    {
        var clicks = new List<string>();
        GameObject cover = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var a = scene.CreateObject("a");
            a.Rect.Size = new Vector2(400, 200);
            a.AddComponent<Button>().OnClicked(() => clicks.Add("a"));
            cover = scene.CreateObject("cover");
            cover.Rect.Size = new Vector2(1080, 1920);
            // An Image has no click handler of its own, yet it must still stop the tap from
            // reaching the button behind it.
            cover.AddComponent<Image>();
        }));
        host.Frame();
        host.Tap("a");
        Assert.Empty(clicks);
        cover.SetActive(false);
        host.Tap("a");
        Assert.Equal(new[] { "a" }, clicks);
        // A panel faded out to nothing blocks nothing.
        cover.SetActive(true);
        cover.Alpha = 0;
        host.Tap("a");
        Assert.Equal(new[] { "a", "a" }, clicks);
    }

    [Fact]
    public void A_press_on_a_button_that_goes_away_and_comes_back_is_no_click()
    {
        var clicks = 0;
        GameObject button = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            button = scene.CreateObject("knop");
            button.Rect.Size = new Vector2(400, 200);
            button.AddComponent<Button>().OnClicked(() => clicks++);
        }));
        host.Frame();
        // The point is kept because the button is inactive for part of the test, while press and
        // release must happen at the same place.
        var at = button.Rect.WorldRect.Center;
        host.Engine.Events.PointerDown(at);
        host.Frame();
        // Confirms that the press was registered; without this, zero clicks at the end could
        // simply mean that the press missed.
        Assert.True(host.Engine.Events.IsPressed(button));
        button.SetActive(false);
        host.Frame();
        button.SetActive(true);
        host.Frame();
        // Checked before the release, which shows that hiding the button dropped the press itself.
        // Showing it again does not restore it.
        Assert.False(host.Engine.Events.IsPressed(button));
        host.Engine.Events.PointerUp(at);
        host.Frame();
        Assert.Equal(0, clicks);
    }

    private sealed class Dragged : Component, IPointerTarget, IDragTarget
    {
        public readonly List<Vector2> Moves = new();
        public bool Interactable => true;
        public void OnClick() { }
        /// <summary>
        /// Keeps each delta separately instead of a sum, so merged movements would be noticed.
        /// </summary>
        public void OnDrag(Vector2 delta) => Moves.Add(delta);
    }

    [Fact]
    public void A_drag_is_told_each_movement_since_the_last_not_where_the_pointer_is()
    {
        Dragged dragged = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var go = scene.CreateObject("frame");
            go.Rect.Size = new Vector2(600, 600);
            dragged = go.AddComponent<Dragged>();
        }));
        host.Frame();
        var at = dragged.GameObject.Rect.WorldRect.Center;
        var events = host.Engine.Events;
        events.PointerDown(at);
        events.PointerMove(at + new Vector2(10, 0));
        events.PointerMove(at + new Vector2(30, -5));
        events.PointerUp(at + new Vector2(30, -5));
        host.Frame();
        // The second delta is (30, -5) minus (10, 0), that is (20, -5). The release is at the last
        // position and adds no movement.
        Assert.Equal([new Vector2(10, 0), new Vector2(20, -5)], dragged.Moves);
    }

    private sealed class Wheel : Component, IScrollTarget
    {
        /// <summary>
        /// Adds up the amounts, so a turn delivered twice or to both lists changes the totals.
        /// </summary>
        public float Turned;
        public void OnScroll(float amount) => Turned += amount;
    }

    [Fact]
    public void A_wheel_turn_goes_to_the_list_shown_in_front_not_to_one_faded_out_over_it()
    {
        Wheel back = null!, front = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            foreach (var name in new[] { "back", "front" })
            {
                // Neither object is given a position, so they lie on top of each other, with the
                // one created later in front.
                var go = scene.CreateObject(name);
                go.Rect.Size = new Vector2(600, 600);
                var wheel = go.AddComponent<Wheel>();
                if (name == "back") back = wheel; else front = wheel;
            }
        }));
        host.Frame();
        var at = back.GameObject.Rect.WorldRect.Center;
        host.Engine.Events.Scroll(at, 1);
        host.Frame();
        Assert.Equal((0f, 1f), (back.Turned, front.Turned));
        front.GameObject.Alpha = 0;
        host.Engine.Events.Scroll(at, 2);
        host.Frame();
        // The front list keeps its 1 from the first turn, and the whole second turn of 2 goes to
        // the back one.
        Assert.Equal((2f, 1f), (back.Turned, front.Turned));
    }

    [Fact]
    public void APressCountsOnlyWhereItBegan_ReleasedOverAnotherButtonNothingIsPressed()
    {
        var clicks = new List<string>();
        var host = EngineFixture.Host(("s", scene =>
        {
            foreach (var (name, y) in new[] { ("a", 0f), ("b", 400f) })
            {
                var go = scene.CreateObject(name);
                // The centres are 400 apart and each button is 200 high, so they do not overlap
                // and a drag of 400 goes from one to the other.
                go.Rect.Position = new Vector2(540, 600 + y);
                go.Rect.Size = new Vector2(400, 200);
                go.AddComponent<Button>().OnClicked(() => clicks.Add(name));
            }
        }));
        host.Frame();

        host.Drag("a", 0, 400); // from a onto b
        Assert.Empty(clicks);
        host.Drag("b", 0, -400); // from b onto a
        Assert.Empty(clicks);
        host.Drag("a", 10, 10); // a small slip stays on a
        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void InputFieldTakesTypingEditingAndPaste_RaisingChangesAndEndOfEdit()
    {
        var changes = new List<string>();
        var ended = new List<string>();
        var host = EngineFixture.Host(("s", scene =>
        {
            var go = scene.CreateObject("field");
            go.Rect.Size = new Vector2(800, 120);
            go.AddComponent<InputField>().OnValueChanged(changes.Add).OnEndEdit(ended.Add).CharacterLimit = 8;
        }));
        host.Frame();
        host.Tap("field");
        host.Type("Budi");
        host.Key(Key.Backspace);
        host.Key(Key.Left);
        // The caret stands between u and d after the Left key, so the letter is inserted and gives
        // "Buéd". Moving the caret raises no change.
        host.Type("é");
        host.Services.SetClipboard("Santoso Wijaya");
        // Moves the caret behind the d; otherwise the paste would land in the middle of the name.
        host.Key(Key.End);
        host.Key(Key.V, ctrl: true);
        host.Key(Key.Enter);
        // The paste is cut at the eight-character limit.
        Assert.Equal(new[] { "Budi", "Bud", "Buéd", "BuédSant" }, changes);
        // Enter ends the edit once, with the text as already cut: four characters typed plus the
        // first four of the clipboard.
        Assert.Equal(new[] { "BuédSant" }, ended);
        Assert.Equal("BuédSant", host.TextOf("field"));
    }

    [Fact]
    public void TogglesOfAGroupSwitchEachOtherOff_AndSettingIsOnRaisesTheCallback()
    {
        var seen = new List<string>();
        Toggle male = null!, female = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var group = new ToggleGroup();
            // The two toggles lie 600 apart and are 200 wide, so a tap on one cannot reach the
            // other.
            var m = scene.CreateObject("m"); m.Rect.Size = new Vector2(200, 100); m.Rect.Position = new Vector2(-300, 0);
            var f = scene.CreateObject("f"); f.Rect.Size = new Vector2(200, 100); f.Rect.Position = new Vector2(300, 0);
            male = m.AddComponent<Toggle>(); male.Group = group; male.OnValueChanged(v => seen.Add("m" + v));
            female = f.AddComponent<Toggle>(); female.Group = group; female.OnValueChanged(v => seen.Add("f" + v));
        }));
        host.Frame();
        host.Tap("m");
        host.Tap("f");
        host.Tap("f");
        female.IsOn = false;
        // Tapping f switches m off before f reports itself on. The second tap on f and the
        // assignment together raise just one fFalse, so a value that does not change is not
        // reported.
        Assert.Equal(new[] { "mTrue", "mFalse", "fTrue", "fFalse" }, seen);
        Assert.False(male.IsOn);
    }

    [Fact]
    public void TextThatDoesNotFitWrapsAndShrinks()
    {
        Text text = null!;
        var host = EngineFixture.Host(("s", scene =>
        {
            var go = scene.CreateObject("t");
            go.Rect.Size = new Vector2(600, 200);
            text = go.AddComponent<Text>();
            text.FontSize = 60;
            // One long word without spaces, so wrapping at word boundaries alone cannot make it
            // fit.
            text.Value = new string('W', 3000);
        }));
        host.Frame();
        Assert.True(text.RenderedFontSize < 60);
        var layout = host.Engine.Events.TextLayout;
        // Measures each line at the size actually drawn, not the requested 60, and allows half a
        // unit over the width of 600.
        Assert.All(text.Lines, line => Assert.True(layout.Measure(line, text.RenderedFontSize, text.Font) <= 600.5f));
    }
}
