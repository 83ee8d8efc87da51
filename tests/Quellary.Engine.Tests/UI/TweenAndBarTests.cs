/*
 * Covers components that change over time or hold a value: alpha tweens, progress bars and the
 * slider. Tween tests build a fade from 0 to 1 with MakeFade and advance it with Run, which drives
 * the engine loop in fixed 0.05 s frames. Expected factors rest on the tween's default duration,
 * under which 0.25 s of running gives a factor of 0.25. Bar and slider tests set values directly
 * and run no frames, so their effects must show at once.
 */
using Quellary.Engine.UI;

namespace Quellary.Engine.Tests.UI;

public class TweenAndBarTests
{
    private readonly EngineContext _context = new();
    private readonly EngineLoop _loop;
    private readonly Scene.Scene _scene;

    public TweenAndBarTests()
    {
        _scene = _context.Scenes.LoadEmpty("t");
        _loop = new EngineLoop(_context);
    }

    /// <summary>
    /// Once stops at 1 and disables itself. Loop starts over, so 1.25 s gives 0.25. PingPong turns
    /// back at 1, so 1.25 s gives 0.75, and at 2.25 s it is 0.25 into its next way up.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Once, 0.25f, 0.25f, true)]
    [InlineData(TweenStyle.Once, 1.5f, 1f, false)]
    [InlineData(TweenStyle.Loop, 1.25f, 0.25f, true)]
    [InlineData(TweenStyle.PingPong, 1.25f, 0.75f, true)]
    [InlineData(TweenStyle.PingPong, 2.25f, 0.25f, true)]
    public void A_tween_runs_by_its_style(TweenStyle style, float seconds, float expectedFactor, bool stillEnabled)
    {
        var tween = MakeFade(style);

        Run(seconds);

        Assert.Equal(expectedFactor, tween.Factor, 3);
        // The widget's alpha equals the factor because the fade runs from 0 to 1, so this also
        // proves the tween wrote to the widget.
        Assert.Equal(expectedFactor, tween.GetComponent<Widget>()!.Alpha, 3);
        Assert.Equal(stillEnabled, tween.Enabled);
    }

    [Fact]
    public void A_disabled_tween_stands_still_and_reset_goes_back_to_the_start()
    {
        var tween = MakeFade(TweenStyle.Loop);
        Run(0.5f);
        tween.Enabled = false;
        Run(0.25f);
        Assert.Equal(0.5f, tween.Factor, 3);

        tween.ResetToBeginning();
        // No frame has run since the reset, and the tween is still disabled, so ResetToBeginning
        // itself must write the start value to the widget.
        Assert.Equal(0f, tween.GetComponent<Widget>()!.Alpha);
        // PlayForward has to enable the tween again, or the next frames would leave the factor at
        // 0.
        tween.PlayForward();
        Run(0.25f);

        Assert.Equal(0.25f, tween.Factor, 3);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Tweens_on_real_time_keep_running_while_paused(bool ignoreTimeScale, float expected)
    {
        var tween = MakeFade(TweenStyle.Once);
        tween.IgnoreTimeScale = ignoreTimeScale;
        _context.Time.TimeScale = 0f;

        Run(0.5f);

        Assert.Equal(expected, tween.Factor, 3);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Bar_value_is_clamped_and_sizes_the_foreground(float set, float expected)
    {
        var bar = _scene.CreateObject("bar").AddComponent<ProgressBar>(b => b.Width = 300f);
        // The pivot on the left edge makes the fill's position its left end, so it grows to the
        // right while its position stays put.
        var fill = _scene.CreateObject("fill", bar.Transform).AddComponent<Sprite>(s => s.Pivot = new(0f, 0.5f));
        bar.Foreground = fill;
        // Starts from a value that no row expects, so a set that was ignored, for instance with
        // NaN, would be noticed.
        bar.SetValue(0.9f, notify: false);

        bar.Value = set;

        Assert.Equal(expected, bar.Value);
        Assert.Equal(300f * expected, fill.Width, 3);
        // The bar is 300 wide and centred, so its left edge lies at -150 for any value.
        Assert.Equal(-150f, fill.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Bar_notifies_only_real_changes_and_only_when_asked()
    {
        var bar = _scene.CreateObject("bar").AddComponent<ProgressBar>();
        var changes = 0;
        bar.ValueChanged += () => changes++;

        bar.Value = 0.5f;
        bar.Value = 0.5f;
        bar.SetValue(0.7f, notify: false);
        // Clamped to 1, which differs from the silent 0.7 and so counts as the second change.
        // Setting 1 afterwards changes nothing, and the total stays 2.
        bar.Value = 3f;
        bar.Value = 1f;

        Assert.Equal(2, changes);
    }

    [Fact]
    public void Slider_snaps_to_its_steps()
    {
        // Five steps mean the stops 0, 0.25, 0.5, 0.75 and 1, both ends included. The drag lands
        // 60 units from the left edge of a 100 wide slider, and 0.6 is nearer to 0.5 than to 0.75.
        var slider = _scene.CreateObject("s").AddComponent<Slider>(s =>
        {
            s.Width = 100f;
            s.Height = 10f;
            s.Steps = 5;
        });

        ((IDragListener)slider).OnDrag(new(-50f + 60f, 0f));

        Assert.Equal(0.5f, slider.Value);
    }

    /// <summary>
    /// The sprite is there for the tween to fade; the tests read the result back from it through
    /// GetComponent on the same object.
    /// </summary>
    private TweenAlpha MakeFade(TweenStyle style)
    {
        var sceneObject = _scene.CreateObject("fade");
        sceneObject.AddComponent<Sprite>();
        return sceneObject.AddComponent<TweenAlpha>(t =>
        {
            t.From = 0f;
            t.To = 1f;
            t.Style = style;
        });
    }

    private void Run(float seconds)
    {
        // Rounds the frame count because a float division can land just below a whole number, and
        // plain truncation would then lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
        {
            _loop.RunFrame(0.05f);
        }
    }
}
