/*
 * Checks what the UI system puts in its draw lists: order, rectangles, clipping, label rebuilds
 * and allocations. The tests build a small widget tree on a HeadlessHost, let Engine.Ui collect
 * into a caller-owned list, then compare that list. Describe flattens a list into one string, so a
 * single assertion covers both which items are present and their order. Screen canvases and
 * world-space canvases are collected by separate calls.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class DrawListTests
{
    private static string Describe(List<UiDrawItem> items)
    {
        var names = new List<string>();
        foreach (var item in items)
        {
            names.Add($"{item.Widget.SceneObject.Name}:{item.Kind}");
        }

        return string.Join(" ", names);
    }

    [Fact]
    public void ItemsComeCanvasBySortOrderThenParentsBeforeChildrenAndEarlierSiblingsFirst()
    {
        using var host = new HeadlessHost();
        // Made before hud but with the higher sort order, so dialog coming last proves that sort
        // order decides, not creation order.
        var popup = UiKit.Canvas(host.Engine, "popup", sortOrder: 10);
        var hud = UiKit.Canvas(host.Engine, "hud");
        var panel = UiKit.Box(hud.SceneObject, "panel", 0f, 0f, 600f, 400f);
        panel.AddComponent<Image>();
        var title = UiKit.Box(panel, "title", 10f, 10f, 200f, 40f);
        title.AddComponent<TextLabel>().Text = "Hello";
        // The Image is added after the TextLabel yet is expected first: a widget's image lies
        // under its text whatever the component order.
        title.AddComponent<Image>();
        UiKit.Box(panel, "volume", 10f, 60f, 200f, 20f).AddComponent<Slider>();
        UiKit.Box(panel, "name", 10f, 90f, 200f, 40f).AddComponent<InputField>();
        UiKit.Box(panel, "hidden", 10f, 140f, 200f, 40f).AddComponent<Image>().SceneObject.SetActive(false);
        UiKit.Box(popup.SceneObject, "dialog", 300f, 200f, 400f, 300f).AddComponent<Image>();
        var world = UiKit.Canvas(host.Engine, "health");
        world.Space = CanvasSpace.WorldSpace;
        world.SceneObject.AddComponent<Image>();

        var items = new List<UiDrawItem>();
        host.Engine.Ui.CollectDrawList(items);

        Assert.Equal("panel:Image title:Image title:Text volume:Slider name:InputField dialog:Image", Describe(items));
        Assert.Equal(new ScreenRect(10f, 10f, 200f, 40f), items[1].Rect);
        Assert.Same(hud, items[0].Canvas);
        Assert.Same(popup, items[^1].Canvas);

        // The same list is passed again and ends up holding one item, so a collect replaces the
        // old contents instead of appending.
        host.Engine.Ui.CollectWorldDrawList(items);
        Assert.Equal("health:Image", Describe(items));
        Assert.Equal(new ScreenRect(0f, 0f, 100f, 25f), items[0].Rect);
    }

    [Fact]
    public void AScrollViewClipsItsContentAndItemsFullyOutsideAreLeftOut()
    {
        using var host = new HeadlessHost();
        var view = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "view", 100f, 100f, 400f, 100f);
        var scroll = view.AddComponent<ScrollView>();
        var content = UiKit.Box(view, "content", 0f, 0f, 1200f, 100f);
        scroll.Content = content;
        // The view spans x 100 to 500. Near lands at 400 to 600 and is partly visible, so it
        // stays; far lands at 1000 to 1200 and is dropped.
        UiKit.Box(content, "near", 300f, 0f, 200f, 100f).AddComponent<Image>();
        UiKit.Box(content, "far", 900f, 0f, 200f, 100f).AddComponent<Image>();

        var items = new List<UiDrawItem>();
        host.Engine.Ui.CollectDrawList(items);

        Assert.Equal("near:Image", Describe(items));
        Assert.Equal(new ScreenRect(100f, 100f, 400f, 100f), items[0].Clip);
    }

    [Fact]
    public void LabelsRebuildWhenDirtyAndOnlyThen()
    {
        using var host = new HeadlessHost();
        var label = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "score", 0f, 0f, 200f, 40f).AddComponent<TextLabel>();
        var items = new List<UiDrawItem>();
        label.Text = "1\n2";
        Assert.True(label.IsDirty);

        label.Rebuild();
        Assert.False(label.IsDirty);
        Assert.Equal(1, label.RebuildCount);
        Assert.Equal(2, label.LineCount);

        // Assigning an equal string must not mark the label dirty, so the collect below leaves the
        // count at 1.
        label.Text = "1\n2";
        host.Engine.Ui.CollectDrawList(items);
        Assert.Equal(1, label.RebuildCount);

        label.Text = "3";
        Assert.True(label.IsDirty);
        // Collecting rebuilds a dirty label itself; the second collect finds it clean, so two
        // passes add only one rebuild.
        host.Engine.Ui.CollectDrawList(items);
        host.Engine.Ui.CollectDrawList(items);
        Assert.Equal(2, label.RebuildCount);
        Assert.False(label.IsDirty);
    }

    [Fact]
    public void CollectingAndHitTestingDoNotAllocateOnceWarm()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiKit.Canvas(host.Engine);
        var view = UiKit.Box(canvas.SceneObject, "view", 100f, 100f, 400f, 100f);
        var scroll = view.AddComponent<ScrollView>();
        var content = UiKit.Box(view, "content", 0f, 0f, 1200f, 100f);
        scroll.Content = content;
        for (var i = 0; i < 6; i++)
        {
            UiKit.Button(content, $"Level {i}", i * 200f, 0f, 200f, 100f, clicks).SceneObject.AddComponent<TextLabel>().Text = $"{i}";
        }

        var items = new List<UiDrawItem>();
        var move = new InputEvent(InputEventKind.PointerMove, new Vector2(250f, 150f), Key.None, '\0');
        // One warm-up pass lets reusable buffers, such as this list, reach their size before
        // measuring starts.
        host.Engine.Ui.CollectDrawList(items);
        host.Engine.Ui.Handle(move);

        // The counter is per thread, so tests running on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            host.Engine.Ui.CollectDrawList(items);
            host.Engine.Ui.Handle(move);
            _ = host.Engine.Ui.IsPointerOverUi(new Vector2(300f, 150f));
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Only Level 0 and Level 1 fit the 400 wide view, at two items each; Level 2 starts
        // exactly on its right edge and is left out.
        Assert.Equal(4, items.Count);
    }
}
