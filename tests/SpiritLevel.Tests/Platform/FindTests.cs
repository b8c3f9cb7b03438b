using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class FindTests
{
    // OptionCanvas ─ MainWindowPanel ─ Content ─ Row
    //              └ HiddenPanel (inactive) ─ Inner
    // Keeper (persistent) ─ Tools
    private static (Engine engine, SceneObject canvas) Build()
    {
        SceneObject canvas = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            canvas = s.Add(new SceneObject("OptionCanvas"));
            canvas.AddChild(new SceneObject("MainWindowPanel")).AddChild(new SceneObject("Content")).AddChild(new SceneObject("Row"));
            var hidden = canvas.AddChild(new SceneObject("HiddenPanel"));
            hidden.AddChild(new SceneObject("Inner"));
            hidden.SetActive(false);
            s.Add(new SceneObject("Keeper")).AddChild(new SceneObject("Tools"));
        });
        engine.DontDestroyOnLoad(engine.ActiveScene!.Roots.Single(r => r.Name == "Keeper"));
        return (engine, canvas);
    }

    [Theory]
    [InlineData("OptionCanvas", "OptionCanvas")]
    [InlineData("Row", "OptionCanvas/MainWindowPanel/Content/Row")]
    [InlineData("OptionCanvas/MainWindowPanel", "OptionCanvas/MainWindowPanel")]
    [InlineData("OptionCanvas/MainWindowPanel/Content/Row", "OptionCanvas/MainWindowPanel/Content/Row")]
    [InlineData("Tools", "Keeper/Tools")]
    [InlineData("Keeper/Tools", "Keeper/Tools")]
    [InlineData("HiddenPanel", null)]
    [InlineData("Inner", null)]
    [InlineData("OptionCanvas/HiddenPanel", null)]
    [InlineData("OptionCanvas/HiddenPanel/Inner", null)]
    [InlineData("MainWindowPanel/Content", null)]
    [InlineData("optioncanvas", null)]
    [InlineData("Nothing", null)]
    public void Engine_find_sees_active_objects_by_name_or_root_path(string query, string? expectedPath)
    {
        var (engine, _) = Build();

        Assert.Equal(expectedPath, engine.Find(query)?.Path);
    }

    [Theory]
    [InlineData("MainWindowPanel/Content/Row", "OptionCanvas/MainWindowPanel/Content/Row")]
    [InlineData("HiddenPanel", "OptionCanvas/HiddenPanel")]
    [InlineData("HiddenPanel/Inner", "OptionCanvas/HiddenPanel/Inner")]
    [InlineData("Row", null)]
    [InlineData("MainWindowPanel/Nothing", null)]
    public void Relative_find_sees_inactive_children_too(string query, string? expectedPath)
    {
        var (_, canvas) = Build();

        Assert.Equal(expectedPath, canvas.Find(query)?.Path);
    }

    [Fact]
    public void An_inactive_root_hides_its_whole_tree_from_engine_find()
    {
        var (engine, canvas) = Build();
        canvas.SetActive(false);

        Assert.Null(engine.Find("Row"));
        Assert.Null(engine.Find("OptionCanvas/MainWindowPanel"));
        Assert.NotNull(canvas.Find("MainWindowPanel/Content/Row"));

        canvas.SetActive(true);
        Assert.NotNull(engine.Find("Row"));
    }
}
