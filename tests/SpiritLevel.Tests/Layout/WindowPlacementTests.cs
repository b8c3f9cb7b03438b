/*
 * Checks where and how large the program's window opens, and how pointer positions map onto a
 * dense display. The first class calls the placement rules directly: FirstPlacement sizes a window
 * for a work area, and Restore either takes a remembered place or answers null. The other two go
 * through WindowMode.ChoosePlacement, which combines options, a remembered place and the desktop's
 * monitors, work area and content scale. X and Y are the top-left corner of the window's content
 * in desktop coordinates, so the border and title bar allowances lie outside them.
 */
using SpiritLevel.Desktop.Window;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Layout;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(0, 0, 1366, 728)]     // a laptop screen less a bottom panel
    [InlineData(0, 27, 1366, 741)]    // less a top bar
    [InlineData(0, 0, 1280, 800)]
    [InlineData(1920, 0, 1280, 1024)] // a second monitor to the right
    [InlineData(0, 0, 1024, 600)]
    public void A_first_window_on_a_small_screen_shrinks_to_fit_the_work_area_with_its_frame(int x, int y, int w, int h)
    {
        var area = new ScreenRect(x, y, w, h);
        var p = WindowPlacementRules.FirstPlacement(area, 1280, 768, 320, 240);
        // Both sides must shrink even where only one is too long. On the 1280 x 1024 monitor a
        // height of 768 would fit, but a width of 1280 plus its borders does not, and the next
        // check demands the 5:3 proportion.
        Assert.True(p.Width < 1280 && p.Height < 768);
        Assert.Equal(1280f / 768, (float)p.Width / p.Height, 0.01f);
        // The border is added on both sides and compared with the area's own edges, so on the
        // second monitor X has to start beyond 1920, not beyond 0.
        Assert.True(p.X - WindowPlacementRules.BorderAllowance >= area.X && p.X + p.Width + WindowPlacementRules.BorderAllowance <= area.Right, $"{p}");
        Assert.True(p.Y - WindowPlacementRules.TitleBarAllowance >= area.Y && p.Y + p.Height + WindowPlacementRules.BorderAllowance <= area.Bottom, $"{p}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void On_a_large_screen_the_first_window_has_the_default_size_centred(int w, int h)
    {
        var p = WindowPlacementRules.FirstPlacement(new ScreenRect(0, 0, w, h), 1280, 768, 320, 240);
        Assert.Equal((1280, 768), (p.Width, p.Height));
        // Half of the spare width goes to the left: 320 on a 1920 screen, 1280 on a 3840 one.
        Assert.Equal((w - 1280) / 2, p.X);
    }

    [Fact]
    public void A_work_area_smaller_than_the_smallest_window_still_gets_the_smallest_window()
    {
        // The smallest size outranks the fit: 320 x 240 is returned although the area is only 300
        // x 200, so the window may reach past it.
        var p = WindowPlacementRules.FirstPlacement(new ScreenRect(0, 0, 300, 200), 1280, 768, 320, 240);
        Assert.Equal((320, 240), (p.Width, p.Height));
    }

    /// <summary>
    /// The second monitor begins at X 1920, where the first ends, so a saved X of 2000 lies 80
    /// pixels into it.
    /// </summary>
    private static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// An X of -650 with a width of 800 leaves 150 pixels on screen and is taken, while -750 leaves
    /// 50 and is refused. The last two rows fail on size alone: 200 is under the smallest width of
    /// 320, and 100000 is over the largest side of 16384.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 800, 500, true)]
    [InlineData(2000, 300, 800, 500, true)]    // on the second monitor
    [InlineData(-650, 100, 800, 500, true)]    // mostly off the left edge, the title bar's end still on screen
    [InlineData(-750, 100, 800, 500, false)]   // too little of the title bar left to grab
    [InlineData(5000, 100, 800, 500, false)]   // on a monitor no longer there
    [InlineData(100, 20, 800, 500, false)]     // title bar above the top of the screen
    [InlineData(100, 1100, 800, 500, false)]   // below every monitor
    [InlineData(100, 100, 200, 500, false)]    // narrower than the smallest window
    [InlineData(100, 100, 800, 100000, false)] // a size no window has
    public void A_remembered_place_is_taken_while_its_title_bar_can_be_grabbed(int x, int y, int w, int h, bool taken)
    {
        var saved = new SavedWindow { X = x, Y = y, Width = w, Height = h, FullScreen = true };
        var p = WindowPlacementRules.Restore(saved, TwoMonitors, TwoMonitors[0], 320, 240, 16384);
        Assert.Equal(taken, p is not null);
        // A place that is taken must come back unaltered, with its full-screen flag; refused rows
        // give null and skip this comparison.
        if (p is { } place) Assert.Equal(new WindowPlacement(x, y, w, h, FullScreen: true), place);
    }

    [Fact]
    public void Nothing_remembered_means_nothing_restored()
    {
        Assert.Null(WindowPlacementRules.Restore(null, TwoMonitors, TwoMonitors[0], 320, 240, 16384));
    }
}

public sealed class DenseDisplayTests
{
    /// <summary>
    /// At scale 2 the wanted size is 2560 x 1536, which fits a 3840 x 2160 screen. On 2560 x 1440
    /// the height does not fit, so both sides shrink by the same factor of about 0.816.
    /// </summary>
    [Theory]
    [InlineData(3840, 2160, 2f, 2560, 1536)]  // a 4K monitor drawn at 200%: as large to the eye as 1280 x 768 at 100%
    [InlineData(1920, 1080, 1f, 1280, 768)]
    [InlineData(2560, 1440, 2f, 2088, 1253)]  // 200% on a smaller monitor: as much as fits
    public void The_first_window_grows_with_the_content_scale_as_far_as_the_work_area_allows(int w, int h, float scale, int expectedW, int expectedH)
    {
        var desktop = new DesktopScreen([new ScreenRect(0, 0, w, h)], new ScreenRect(0, 0, w, h), scale);
        var p = SpiritLevel.Desktop.WindowMode.ChoosePlacement(SpiritLevel.Desktop.Options.Parse([]), null, desktop);
        // Two pixels either way are allowed because a proportional shrink need not give whole
        // numbers: 1253 times 5/3 is 2088.3.
        Assert.Equal((expectedW, expectedH), (p.Width, p.Height), new ToleranceComparer(2));
    }

    [Fact]
    public void On_a_framebuffer_twice_the_window_a_click_in_window_units_lands_on_the_control_drawn_there()
    {
        using var app = new Support.TestApp(windowSize: (2560, 1536)).Boot(5);
        var check = new ScreenLayoutCheck(app);
        var button = check.Widget(ControlPaths.SettingsButton);
        // the system reports the pointer in window units, half the framebuffer's pixels
        var pointer = button.Centre / 2;
        // The framebuffer is 2560 x 1536 and the window 1280 x 768, so each axis must give 2.
        var scale = WindowInput.FramebufferScale(SpiritLevel.Desktop.Rendering.CanvasScreenMapping.Of(app.Engine), 1280, 768);
        Assert.Equal(new System.Numerics.Vector2(2, 2), scale);
        // The pointer has to be multiplied up to framebuffer pixels before the canvas mapping;
        // without that the lookup would happen at half the button's coordinates.
        var canvasPoint = SpiritLevel.Desktop.Rendering.CanvasScreenMapping.Of(app.Engine).ToCanvas(pointer * scale);
        Assert.Equal(ControlPaths.SettingsButton, app.Engine.Ui.SelectableAt(canvasPoint)?.GameObject.Path);
    }

    private sealed class ToleranceComparer(int tolerance) : IEqualityComparer<(int, int)>
    {
        public bool Equals((int, int) a, (int, int) b) => Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and nearly equal pairs would hash
        /// differently by value, so one constant serves them all.
        /// </summary>
        public int GetHashCode((int, int) v) => 0;
    }
}

/// <summary>A remembered place is bounded by the screen it opens on, whatever the preferences file says.</summary>
public sealed class RememberedPlaceBoundsTests
{
    /// <summary>
    /// The work area is 40 pixels shorter than the monitor below, so a window can fit the monitor
    /// and still be too tall.
    /// </summary>
    private static readonly ScreenRect Area = new(0, 0, 1920, 1040);
    private static readonly DesktopScreen Laptop = new([new ScreenRect(0, 0, 1920, 1080)], Area, 1f);

    private static WindowPlacement Choose(int x, int y, int width, int height) =>
        SpiritLevel.Desktop.WindowMode.ChoosePlacement(SpiritLevel.Desktop.Options.Parse([]),
            new SavedWindow { X = x, Y = y, Width = width, Height = height }, Laptop);

    [Theory]
    [InlineData(0, 40, 16384, 16384)]
    [InlineData(100, 100, 4000, 900)]
    [InlineData(100, 100, 1000, 3000)]
    public void A_remembered_size_beyond_the_work_area_is_shrunk_to_fit_it(int x, int y, int width, int height)
    {
        var p = Choose(x, y, width, height);

        Assert.True(p.Width <= Area.Width - 2 * WindowPlacementRules.BorderAllowance, $"{p}");
        Assert.True(p.Height <= Area.Height - WindowPlacementRules.TitleBarAllowance - WindowPlacementRules.BorderAllowance, $"{p}");
        // Position is checked as well as size, since a window small enough for the area could
        // still start too far right or too low.
        Assert.True(p.X >= Area.X && p.X + p.Width <= Area.Right, $"{p}");
        Assert.True(p.Y - WindowPlacementRules.TitleBarAllowance >= Area.Y && p.Y + p.Height <= Area.Bottom, $"{p}");
    }

    [Fact]
    public void A_remembered_size_that_fits_is_kept_where_it_was()
    {
        Assert.Equal(new WindowPlacement(300, 200, 1000, 700), Choose(300, 200, 1000, 700));
    }

    /// <summary>
    /// These values overflow 32-bit sums: 2147481000 + 16384 passes int.MaxValue and would wrap to
    /// a negative right edge, which a plain comparison could take for a place on the screen.
    /// </summary>
    [Theory]
    [InlineData(2147481000, 100, 16384, 500)]
    [InlineData(int.MaxValue - 50, 100, 800, 500)]
    [InlineData(100, int.MinValue + 10, 800, 500)]
    [InlineData(int.MinValue, int.MinValue, 800, 500)]
    [InlineData(int.MaxValue, int.MaxValue, 16384, 16384)]
    public void A_place_at_the_ends_of_the_number_range_is_not_taken_for_one_on_the_screen(int x, int y, int width, int height)
    {
        var p = Choose(x, y, width, height);

        // A refused place must give exactly the placement of a first start, not a corrected form
        // of the saved one.
        Assert.Equal(WindowPlacementRules.FirstPlacement(Area, 1280, 768, 320, 240), p);
    }
}
