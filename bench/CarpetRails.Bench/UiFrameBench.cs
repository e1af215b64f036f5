using System.Numerics;
using BenchmarkDotNet.Attributes;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Bench;

/// <summary>
/// The game screen's UI as a frame sees it: twenty context and control buttons and an item bar whose scroll
/// view holds a grid of item buttons (picture and name each). What one frame spends on the layout pass, the
/// pointer's hit test, building the draw list, and a whole headless frame with the event system, side by side,
/// for a bar of 60 and of 240 items.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost host;
    private Vector2 pointer;

    [Params(60, 240)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, DataDirectory = Path.GetTempPath() });
        UiFactory.EventSystem();
        RectTransform root = UiFactory.Canvas().RectTransform;
        for (int i = 0; i < 20; i++)
        {
            Button b = UiFactory.Button(root, $"Action {i}");
            b.Rect().Place(new Vector2(1f, 1f), new Vector2(-20f, -20f - 80f * i), new Vector2(200f, 70f));
        }
        ScrollRect bar = UiFactory.ScrollView(root, horizontal: false, vertical: true);
        bar.Rect().Anchor(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(500f, -200f));
        var grid = bar.Content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150f, 150f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        bar.Content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var picture = new Sprite(new Texture2D(64, 64));
        for (int i = 0; i < Items; i++)
        {
            Button item = UiFactory.Button(bar.Content, $"Item {i}");
            Image pic = UiFactory.Element("Picture", item.Rect()).AddComponent<Image>();
            pic.Sprite = picture;
            pic.Rect().Stretch(20f, 40f, 20f, 10f);
        }
        host.Step(2);
        pointer = bar.Viewport.ScreenRect.Center;
        host.Input.MoveMouse(pointer);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "layout pass")]
    public void Layout() => LayoutSystem.UpdateAll(host.World);

    [Benchmark(Description = "hit test at the pointer")]
    public int HitTest() => UiRaycaster.RaycastAll(host.World, pointer).Count;

    [Benchmark(Description = "draw list")]
    public int DrawList() => UiRenderer.BuildDrawList(host.World).Count;

    [Benchmark(Description = "whole frame (events, layout, draw list)")]
    public int Frame()
    {
        host.Step();
        return UiRenderer.BuildDrawList(host.World).Count;
    }
}
