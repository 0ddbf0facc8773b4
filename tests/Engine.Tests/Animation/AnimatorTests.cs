/*
 * Checks the animator's state playback, cross-fades, parameters, transitions, callbacks and
 * copying on a headless host. xUnit builds a new instance per test, so the tests start from the
 * same animator with three states and four parameters. Frames last 0.1 s, and normalizedTime is
 * the time played divided by the state's length, so expected values follow from the number of
 * frames stepped. The tests drive the animator by stepping the host, except where Update is called
 * directly.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Animation;

public class AnimatorTests : EngineTest
{
    readonly Animator anim;

    public AnimatorTests() : base(frameTime: 0.1f)
    {
        anim = new SceneObject("avatar").AddComponent<Animator>();
        // Added first, so this is the state that plays without a Play call. Its 2 s length, twice
        // that of the others, matters in the expected times below.
        anim.AddState("Idle", length: 2f);
        anim.AddState("Wave", length: 1f, loop: false);
        anim.AddState("Walk", length: 1f);
        anim.AddParameter("speed", AnimatorControllerParameterType.Float);
        anim.AddParameter("wave", AnimatorControllerParameterType.Trigger);
        anim.AddParameter("sitting", AnimatorControllerParameterType.Bool);
        // The default of 3 differs from zero, so the Rebind test can tell a restored default from
        // a cleared value.
        anim.AddParameter("pose", AnimatorControllerParameterType.Int, 3);
    }

    [Fact]
    public void The_first_state_plays_by_default_and_time_runs_in_its_length()
    {
        Host.Step(5);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Walk"));
        // Five frames are 0.5 s, a quarter of Idle's 2 s.
        Assert.Equal(0.25f, info.normalizedTime, 4);
        Assert.Equal(Animator.StringToHash("Idle"), info.shortNameHash);
    }

    [Theory]
    [InlineData("Wave", float.NegativeInfinity, 3, 0.3f)]
    [InlineData("Walk", 0.5f, 2, 0.7f)]
    [InlineData("Base Layer.Walk", 0f, 12, 1.2f)]
    public void Play_switches_at_once_and_counts_from_the_given_time(string state, float from, int frames, float expected)
    {
        // One frame of Idle runs first, so the expected times also show that Play does not carry
        // over the old state's time.
        Host.Step();
        anim.Play(state, 0, from);
        // Wave and Walk last 1 s, so a frame adds 0.1: Walk from 0.5 reaches 0.7 after two.
        // Negative infinity counts as the start, giving 0.3 after three. Twelve frames of the
        // looping Walk give 1.2, because normalizedTime keeps the whole loops instead of wrapping
        // to 0.2.
        Host.Step(frames);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state));
        Assert.Equal(expected, info.normalizedTime, 4);
    }

    [Fact]
    public void CrossFade_reports_both_states_until_the_blend_ends()
    {
        anim.CrossFade("Walk", 0.25f); // a quarter of Idle's 2 s
        Assert.True(anim.IsInTransition(0));
        Host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Walk"));
        // The blend takes 0.25 * 2 s = 0.5 s, and 0.3 s of it have passed. Until it ends, Walk is
        // reported as the next state, not the current one.
        Assert.Equal(0.6f, anim.transitionProgress, 4);
        Host.Step(2);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Walk's clock runs from the start of the blend, so after five frames it stands at 0.5
        // rather than 0.
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Unknown_states_and_layers_change_nothing()
    {
        anim.Play("Dance");
        anim.Play("Walk", 1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Layer 1 does not exist here, so the query returns a default info instead of throwing.
        Assert.Equal(default, anim.GetCurrentAnimatorStateInfo(1));
        Assert.True(anim.HasState(0, Animator.StringToHash("Walk")));
        Assert.False(anim.HasState(0, Animator.StringToHash("Dance")));
    }

    [Fact]
    public void Parameters_keep_their_kinds_and_defaults()
    {
        anim.SetFloat("speed", 1.5f);
        anim.SetBool("sitting", true);
        anim.SetInteger("pose", 7);
        Assert.Equal(1.5f, anim.GetFloat("speed"));
        Assert.True(anim.GetBool("sitting"));
        Assert.Equal(7, anim.GetInteger("pose"));
        anim.SetInteger("speed", 9); // wrong kind: refused
        Assert.Equal(1.5f, anim.GetFloat("speed"));
        Assert.False(anim.GetBool("nothing"));
        anim.SetTrigger("wave");
        Assert.True(anim.GetBool("wave"));
        anim.ResetTrigger("wave");
        // No frame is stepped between SetTrigger and ResetTrigger, and no transition exists in
        // this test, so only the reset can have cleared it.
        Assert.False(anim.GetBool("wave"));
        anim.Rebind();
        Assert.Equal(3, anim.GetInteger("pose"));
        Assert.Equal(0f, anim.GetFloat("speed"));
    }

    [Fact]
    public void Transitions_follow_parameters_and_consume_triggers()
    {
        anim.AddTransition("Idle", "Walk", 0f, null, ("speed", AnimatorConditionMode.Greater, 0.1f));
        anim.AddTransition("Walk", "Idle", 0f, null, ("speed", AnimatorConditionMode.Less, 0.1f));
        // A null source state lets this transition start from whatever state is playing, here
        // Walk.
        anim.AddTransition(null, "Wave", 0f, null, ("wave", AnimatorConditionMode.If, 0));
        anim.AddTransition("Wave", "Idle", 0f, exitTime: 1f);

        Host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        anim.SetFloat("speed", 1f);
        Host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        anim.SetTrigger("wave");
        Host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        // Taking the transition clears the trigger; otherwise the any-state transition could fire
        // again.
        Assert.False(anim.GetBool("wave"));
        // With speed at 0, Idle's own transition to Walk cannot fire once Wave has returned to
        // Idle.
        anim.SetFloat("speed", 0f);
        Host.Step(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Wave")); // waits for its exit time
        // Eleven frames in all bring the 1 s Wave past its exit time of 1.
        Host.Step(6);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_time_and_speed_scales_it()
    {
        anim.enabled = false;
        Host.Step(4);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.enabled = true;
        anim.speed = 2f;
        Host.Step(5);
        // The four disabled frames add nothing; five frames at double speed play 1 s of Idle's 2
        // s.
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        anim.Update(0.5f);
        // Speed scales a manual Update as well: 0.5 s counts as 1 s, the second half of Idle.
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    sealed class Hooks : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Nothing in the class calls these private methods; the engine finds them by name, so
        /// renaming them would silence the callbacks.
        /// </summary>
        void OnAnimatorMove() => Calls.Add("move");
        void OnAnimatorIK(int layerIndex) => Calls.Add("ik" + layerIndex);
    }

    [Fact]
    public void Behaviours_beside_the_animator_get_the_animation_step_callbacks()
    {
        var hooks = anim.sceneObject.AddComponent<Hooks>();
        Host.Step();
        Assert.Equal(["move"], hooks.Calls);
        anim.ikPass = true;
        Host.Step();
        // The IK callback comes only with ikPass on, after the move callback of the same frame,
        // and carries the layer index 0.
        Assert.Equal(["move", "move", "ik0"], hooks.Calls);
        anim.enabled = false;
        Host.Step();
        Assert.Equal(3, hooks.Calls.Count);
    }

    [Fact]
    public void A_copy_has_the_same_states_and_parameters_but_its_own_values()
    {
        anim.Play("Walk");
        anim.SetFloat("speed", 2f);
        var copy = EngineObject.Instantiate(anim.sceneObject).GetComponent<Animator>()!;
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(2f, copy.GetFloat("speed"));
        copy.SetFloat("speed", 5f);
        Assert.Equal(2f, anim.GetFloat("speed"));
        copy.Play("Wave");
        // Playing Wave on the copy must leave the source in Walk, which shows that playback state
        // is not shared.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }
}
