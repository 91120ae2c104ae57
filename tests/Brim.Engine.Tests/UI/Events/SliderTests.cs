/*
 * Checks how sliders and scrollbars turn pointer positions into values, and how they limit and
 * round them. The tests build a 200 pixel track, press or drag along it, and compare the value,
 * the anchors of the fill and handle, and the last value reported to listeners. A slider jumps to
 * the pointer, while a scrollbar grabbed by its handle moves by the distance dragged.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Events;

/// <summary>A slider and a scrollbar whose tracks are 200 pixels long, centred on the screen (x 300 to 500).</summary>
public sealed class SliderTests : PointerTest
{
    private Slider MakeSlider(float min = 0, float max = 10, SlideDirection direction = SlideDirection.LeftToRight)
    {
        var slider = Box(Canvas, "Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Direction = direction;
        slider.FillRect = Stretched(slider, "Fill");
        slider.HandleRect = Child(slider, "Handle", new Vector2(10, 0));
        return slider;
    }

    /// <summary>
    /// With a range of 0 to 10, x 350 is a quarter of the track: 2.5, or 7.5 when reversed. The
    /// right edge, x 500, still counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(SlideDirection.LeftToRight, 350, 2.5f)]
    [InlineData(SlideDirection.RightToLeft, 350, 7.5f)]
    [InlineData(SlideDirection.LeftToRight, 500, 10f)]
    public void A_press_on_the_track_sets_the_value_under_the_pointer(SlideDirection direction, float x, float expected)
    {
        var slider = MakeSlider(direction: direction);

        Press(new Vector2(x, 300));

        Near(expected, slider.Value);
    }

    [Fact]
    public void Dragging_moves_the_value_the_fill_and_the_handle_within_the_range()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // Ends 160 pixels along the track: 160 / 200 is 0.8 for the anchors and 8 for the value.
        DragHeld(new Vector2(320, 300), new Vector2(460, 300), steps: 2);

        Near(8f, slider.Value);
        Near(0.8f, slider.FillRect!.AnchorMax.X);
        Near(0.8f, slider.HandleRect!.AnchorMin.X);
        Near(8f, values[^1]);
        // The drag continues beyond both ends of the track, with the value held at 10 and then at
        // 0.
        MoveTo(new Vector2(700, 300));
        Near(10f, slider.Value);
        MoveTo(new Vector2(100, 300));
        Near(0f, slider.Value);
    }

    /// <summary>
    /// Whole numbers round to the nearest, not down: 3.6 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(false, 12f, 10f)]
    [InlineData(false, -3f, 0f)]
    [InlineData(true, 3.4f, 3f)]
    [InlineData(true, 3.6f, 4f)]
    public void The_value_is_kept_in_range_and_whole_when_asked(bool wholeNumbers, float set, float expected)
    {
        var slider = MakeSlider();
        slider.WholeNumbers = wholeNumbers;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_drag_on_the_scrollbar_handle_moves_it_by_the_pointer_movement()
    {
        var bar = Box(Canvas, "Bar", new Vector2(200, 20)).SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = Stretched(bar, "Handle");
        bar.HandleRect.SceneObject.AddComponent<Image>();
        bar.Size = 0.5f;
        var values = new List<float>();
        bar.onValueChanged.AddListener(values.Add);

        // The handle covers x 300 to 400; grabbed at 320 and moved by 50 of the 100 free pixels.
        DragHeld(new Vector2(320, 300), new Vector2(370, 300));
        Near(0.5f, bar.Value);
        // The handle's start is the value times the free part of the track: 0.5 * (1 - 0.5) =
        // 0.25.
        Near(0.25f, bar.HandleRect.AnchorMin.X);
        MoveTo(new Vector2(900, 300));
        Near(1f, bar.Value);
        Near(1f, values[^1]);

        // Three steps allow 0, 0.5 and 1, so 0.3 goes to 0.5, the nearest.
        bar.NumberOfSteps = 3;
        bar.Value = 0.3f;
        Near(0.5f, bar.Value);
    }
}
