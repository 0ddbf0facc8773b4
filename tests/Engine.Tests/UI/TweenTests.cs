/*
 * Checks the easing curves and the life of a tween: start, delay, loops, completion, killing and
 * return to the pool. Time advances only through Host.Step, at 0.1 s a step, so step counts
 * translate directly into tween time. Tweens is static, and its activeCount and pooledCount cover
 * every tween in it, so the tests that assert them rely on none being left over when they begin.
 * End values are mostly compared without tolerance, because a finished tween must land on its
 * target exactly.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.UI;

public class TweenTests : EngineTest
{
    /// <summary>
    /// The expected values follow from the formulas: SmoothStep at 0.25 is 3 × 0.0625 - 2 ×
    /// 0.015625 = 0.15625, and OutExpo at 0.5 is 1 - 2^-5 = 0.96875. The Back eases leave the 0 to
    /// 1 range on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.SmoothStep, 0.25f, 0.15625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Ease_values_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared exactly, with no rounding. A curve such as 1 - 2^(-10t) gives about 0.999
            // at t = 1, so an ease of that kind needs its end point handled separately.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    public void Move_ends_exactly_at_duration_and_completes_once(Ease ease)
    {
        var so = new SceneObject("Mover");
        so.transform.position = new Vector3(1f, 2f, 3f);
        int completed = 0;
        var end = new Vector3(0.3f, -7.1f, 12.345f);
        so.transform.TweenMove(end, 1f).SetEase(ease).OnComplete(() => completed++);
        Host.Step(9); // 0.9 s
        Assert.NotEqual(end, so.transform.position);
        Assert.Equal(0, completed);
        Host.Step(); // 1.0 s
        // Exact equality per component: the last frame has to give the end value itself, whatever
        // rounding the ease or the summed frame times bring in.
        Assert.Equal(end.x, so.transform.position.x);
        Assert.Equal(end.y, so.transform.position.y);
        Assert.Equal(end.z, so.transform.position.z);
        // Running on past the end shows that the callback does not fire again.
        Host.Step(5);
        Assert.Equal(1, completed);
        Assert.False(Tweens.IsTweening(so.transform));
    }

    [Fact]
    public void Float_tween_follows_ease_and_delay()
    {
        var seen = new List<float>();
        Tweens.Float(10f, 20f, 0.4f, seen.Add).SetEase(Ease.Linear).SetDelay(0.2f);
        Host.Step();
        Assert.Empty(seen);
        Host.Step(5);
        // The delay runs out on the second step, which already reports the start value 10. The
        // four steps after it add 2.5 each, a quarter of the way per 0.1 s of the 0.4 s duration.
        Assert.Equal(new[] { 10f, 12.5f, 15f, 17.5f, 20f }, seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Kill_by_id_or_target_stops_without_complete()
    {
        var so = new SceneObject("Scaler");
        int completed = 0;
        so.transform.TweenScale(3f, 1f).SetId("pop").OnComplete(() => completed++);
        var other = Tweens.Float(0f, 1f, 1f, _ => { }).SetId("other");
        Host.Step(3);
        var scaleAtKill = so.transform.localScale;
        // Kill returns how many tweens it stopped. Only the one with this id goes; the other has
        // the rest of the 13 steps, 1.3 s in all, to finish its 1 s.
        Assert.Equal(1, Tweens.Kill("pop"));
        Host.Step(10);
        Assert.Equal(scaleAtKill, so.transform.localScale);
        Assert.Equal(0, completed);
        Assert.False(other.isActive); // it finished on its own
        so.transform.TweenLocalMove(Vector3.one, 1f);
        Assert.Equal(1, so.transform.TweenKill());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_end()
    {
        float v = 0f;
        int completed = 0;
        Tweens.To(() => v, x => v = x, 5f, 2f).SetId(7).OnComplete(() => completed++);
        Host.Step();
        // Called 0.1 s into a 2 s tween. The end value and the callback are checked with no
        // further step, so both must happen inside Kill.
        Tweens.Kill(7, complete: true);
        Assert.Equal(5f, v);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Destroyed_target_ends_tween_silently()
    {
        var so = new SceneObject("Gone");
        int completed = 0;
        so.transform.TweenLocalMove(Vector3.one * 5f, 0.5f).OnComplete(() => completed++);
        Host.Step();
        EngineObject.Destroy(so);
        // Runs well past the 0.5 s duration, so a tween that had outlived its target would have
        // completed by now.
        Host.Step(10);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Finished_tweens_are_reused()
    {
        for (int i = 0; i < 3; i++) Tweens.Float(0f, 1f, 0.1f, _ => { });
        Host.Step(2);
        // Three finished tweens lie in the pool, and starting another takes one out, leaving two.
        // A tween reference kept after its end may therefore come to stand for a different tween.
        Assert.Equal(3, Tweens.pooledCount);
        Tweens.Float(0f, 1f, 0.1f, _ => { });
        Assert.Equal(2, Tweens.pooledCount);
    }

    [Fact]
    public void Yoyo_loops_return_to_start()
    {
        // Starts at -1, a value the tween does not produce, so the final 0 can only have come from
        // the setter.
        float v = -1f;
        Tweens.Float(0f, 1f, 0.2f, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Each of the two loops lasts the full 0.2 s: two steps go up to 1 and two more come back
        // to 0.
        Host.Step(2);
        Assert.Equal(1f, v);
        Host.Step(2);
        Assert.Equal(0f, v);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Delayed_call_runs_once_on_time()
    {
        int calls = 0;
        Tweens.Delay(0.3f, () => calls++);
        Host.Step(2);
        Assert.Equal(0, calls);
        Host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Rotate_reaches_exact_rotation()
    {
        var so = new SceneObject("Spinner");
        so.transform.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.5f).SetEase(Ease.OutBack);
        Host.Step(5);
        // OutBack swings past 90 degrees on the way, yet the final rotation must equal the target
        // exactly.
        Assert.Equal(Quaternion.Euler(0f, 90f, 0f), so.transform.localRotation);
    }

    [Fact]
    public void UI_tweens_reach_their_ends_and_stop_with_their_target()
    {
        var canvas = UIBuilder.CreateCanvas("C");
        var img = UIBuilder.CreateImage("I", canvas.transform, Vector2.zero, new Vector2(10, 10), Color.white);
        var group = canvas.sceneObject.AddComponent<CanvasGroup>();
        img.rectTransform.TweenAnchorPos(new Vector2(30, -40), 0.5f).SetEase(Ease.OutBack);
        group.TweenFade(0f, 0.5f);
        img.TweenFill(0.25f, 0.5f);
        Host.Step(5);
        Assert.Equal(new Vector2(30, -40), img.rectTransform.anchoredPosition);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.25f, img.fillAmount);
        img.TweenAlpha(0f, 1f);
        Host.Step();
        // The image itself serves as the tween's target. Its fill tween has already ended and no
        // longer counts, so only the running alpha tween is killed.
        Assert.Equal(1, Tweens.Kill(img));
    }
}
