/*
 * Covers the modules that clone, find and destroy scene objects, wait for a condition and ease a
 * float. Each test builds its objects inside a fresh TestEngine, wires the module's events to a
 * Recorder and compares the calls. Cloning, finding and the destroy announcement take effect
 * within the call, while the removal itself, the waiting and the easing need frames to run.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Flow;

public class SceneObjectModuleTests
{
    [Fact]
    public void Cloning_keeps_the_name_and_announces_the_holder_before_the_object()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var template = Wiring.FloatHolder("Ball", 3).SceneObject;
        var holder = Wiring.Add<SceneObjectReferenceHolder>("holder", h => h.SetNewValue(template));
        var make = Wiring.Add<InstantiateModule>("make", m =>
        {
            m.onReferenceHolderInstantiated.Wire(recorder, nameof(Recorder.TakeHolder));
            m.onSceneObjectInstantiated.Wire(recorder, nameof(Recorder.TakeObject));
        });
        // Without a template the call raises nothing, and the test goes on.
        make.InstantiateTargetObject();
        Assert.Empty(recorder.Calls);

        var reference = new SceneObjectReference();
        reference.SetNewValueHodler(holder);
        make.SetNewTargetTemplateObject(reference);
        // The object is taken out of the holder when the template is set, so the module now has a
        // constant and no link to that holder.
        Assert.Equal(SourceReferenceTypes.CustomConstantValue, make.sourceSceneObjectReference.referenceHolderType);
        make.InstantiateTargetObject();
        Assert.Equal(["holder Ball", "object Ball"], recorder.Calls);
        // The template is itself an active object in the scene, so it and its clone make two. The
        // clone's name has no suffix added to it.
        Assert.Equal(2, SceneObject.FindObjects<FloatReferenceHolder>().Length);
    }

    [Fact]
    public void Finding_sees_only_active_objects_and_destroying_says_so_at_once()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var hidden = Wiring.FloatHolder("Hidden", 1).SceneObject;
        hidden.SetActive(false);
        var shown = Wiring.FloatHolder("Shown", 1).SceneObject;
        var finder = Wiring.Add<SceneObjectFinderModule>("finder", f =>
        {
            f.onReferenceHolderWithNameFound.Wire(recorder, nameof(Recorder.TakeHolder));
            f.onSceneObjectWithNameFound.Wire(recorder, nameof(Recorder.TakeObject));
            f.noSceneObjectFound.WireText(recorder, nameof(Recorder.Mark), "none");
        });
        // The hidden object exists under this very name, yet being inactive it counts as not
        // found.
        finder.FindObjectWithName("Hidden");
        finder.FindObjectWithName(Wiring.StringHolder("name", "Shown"));
        Assert.Equal(["none", "holder Shown", "object Shown"], recorder.Calls);

        var destroy = Wiring.Add<DestroyModule>("destroy", d => d.onDestroyed.WireText(recorder, nameof(Recorder.Mark), "destroyed"));
        destroy.DestroySceneObject(Wiring.Add<SceneObjectReferenceHolder>("target", h => h.SetNewValue(shown)));
        // The event is raised during the call but the object lasts until the next frame, so
        // listeners can still use it.
        Assert.True(shown.Exists());
        Assert.Equal("destroyed", recorder.Calls[^1]);
        run.Frame();
        Assert.False(shown.Exists());
        destroy.DestroySceneObject();
        // Three entries from the finder, one from the first destroy call and one from the call
        // without an argument make five.
        Assert.Equal(5, recorder.Calls.Count);
    }

    [Fact]
    public void Waiting_raises_once_when_the_condition_holds()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var flag = Wiring.BoolHolder("flag", false);
        var wait = Wiring.Add<WaitUntilModule>("wait", w =>
        {
            w.booleanValueReference.SetNewValueHodler(flag);
            w.onConditionCheckingDone.Wire(recorder, nameof(Recorder.Hit));
        });
        wait.CheckWaitUntilCondition();
        run.Frames(3);
        Assert.Empty(recorder.Calls);
        flag.SetNewValue(true);
        // The condition stays true for three frames, so a wait that kept checking would raise more
        // than once.
        run.Frames(3);
        Assert.Single(recorder.Calls);
    }

    [Fact]
    public void A_lerped_float_eases_by_frame_time_and_snaps_when_near()
    {
        using var run = new TestEngine();
        // Sets the frame time to 0.1 before the module awakes. Its first step then covers 1 × 0.1
        // of the way from 0 to 10, which is the 1 checked below.
        run.Frame(0.1);
        var lerp = Wiring.Add<LerpedFloatValueHolder>("lerp", l =>
        {
            l.targetFloatValue.SetConstantValue(10);
            l.lerpSpeed.SetConstantValue(1);
            l.lerpExecutionType = ExecutionTypes.OnceOnAwake;
            l.stopLerpIfTargetPointReached = true;
        });
        Assert.Equal(1, lerp.GetFloat, 4);
        // With its own value as the start, each frame closes a tenth of the remaining gap. After
        // 120 such frames a gap of 9 would still be about 0.00003, so the exact 10 comes from the
        // snap, which also sets the execution type to None.
        lerp.startFloatValue.SetNewValueHodler(lerp);
        run.Frames(120, 0.1);
        Assert.Equal(10, lerp.GetFloat);
        Assert.Equal(ExecutionTypes.None, lerp.lerpExecutionType);
    }
}
