/*
 * Loads a whole UI screen from JSON and follows it through layout, drawing and input. The test
 * writes the document into a temporary resources folder, loads it by name in a headless host and
 * steps one frame, then compares scene objects and recorded draw commands with the numbers in the
 * document. The window is 1.5 times the reference resolution, so lengths in the document appear
 * 1.5 times as large on screen.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Tests.Content;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

/// <summary>A settings-like panel written as a scene document, the way designers will author screens.</summary>
public sealed class UiDocumentTests : IDisposable
{
    /// <summary>
    /// The ids "panel" and "fill" are the targets of the "ref" entries, which link the slider to
    /// its fill and the close button's call to the panel. The 0.5 for matchWidthOrHeight does not
    /// affect the numbers below, since 1920 / 1280 and 1080 / 720 are both 1.5.
    /// </summary>
    private const string Scene = """
        {"scene": "UiPanel", "objects": [
          {"name": "Canvas", "components": [
            {"type": "RectTransform"},
            {"type": "CanvasScaler", "fields": {"referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
            {"type": "Canvas", "fields": {"sortingOrder": 2}}],
           "children": [
            {"id": "panel", "name": "Panel", "components": [
              {"type": "RectTransform", "fields": {"sizeDelta": [778, 315], "anchoredPosition": [0, 20]}},
              {"type": "Image", "fields": {"color": "#202040F0"}},
              {"type": "CanvasGroup", "fields": {"alpha": 0.5}}],
             "children": [
              {"name": "Title", "components": [
                {"type": "RectTransform", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 60]}},
                {"type": "Label", "fields": {"text": "音量 Volume", "fontSize": 30, "alignment": "MiddleCenter", "outlineWidth": 0.2}}]},
              {"name": "Volume", "components": [
                {"type": "RectTransform", "fields": {"sizeDelta": [400, 20]}},
                {"type": "Image"},
                {"type": "Slider", "fields": {"value": 0.3, "fillRect": {"ref": "fill"}}}],
               "children": [
                {"id": "fill", "name": "Fill", "components": [
                  {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0]}},
                  {"type": "Image"}]}]},
              {"name": "Close", "components": [
                {"type": "RectTransform", "fields": {"sizeDelta": [160, 50], "anchoredPosition": [0, -110]}},
                {"type": "Image"},
                {"type": "Button", "fields": {"onClick": {"calls": [{"target": {"ref": "panel"}, "method": "SetActive", "argument": false}]}}}]}]}]}]}
        """;

    private readonly TempFolder folder = new();

    [Fact]
    public void A_panel_document_lays_out_draws_and_its_close_button_runs_the_configured_call()
    {
        folder.Write("Scenes/UiPanel.json", Scene);
        using var host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = folder.Path, ScreenWidth = 1920, ScreenHeight = 1080 });
        Assert.True(host.LoadScene("UiPanel"));
        host.StepFrames(1);
        // A component or field that fails to load may only leave a log entry, so errors are ruled
        // out before the layout is examined.
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);

        SceneObject panel = host.World.Find("Canvas/Panel")!;
        var rect = panel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(778f * 1.5f, rect.Width, 2);
        // The panel sits 20 units above the canvas centre, so its centre is 540 + 30 = 570 pixels
        // up.
        Assert.Equal(540f + (20f * 1.5f), rect.Center.Y, 2);
        Slider slider = host.World.Find("Canvas/Panel/Volume")!.GetComponent<Slider>()!;
        Assert.Equal(0.3f, slider.Value, 4);
        // The document gives the fill a right anchor of 0. Finding 0.3 here shows that the slider
        // resolved its reference and drove the anchor from its value.
        Assert.Equal(0.3f, slider.fillRect!.anchorMax.X, 4);

        // Single also asserts that the frame holds exactly one text command; a second label in the
        // document would make it throw.
        DrawCommand title = ((RecordingRenderBackend)host.World.RenderBackend).LastFrame.Single(c => c.Kind == DrawKind.Text);
        Assert.Equal("音量 Volume", title.Text);
        // Font size scales with the canvas: 30 x 1.5 = 45.
        Assert.Equal(45f, title.FontSize, 3);
        // The label sets no alpha of its own, so the 0.5 comes from the CanvasGroup on its parent.
        Assert.Equal(0.5f, title.Color.A, 3);

        Assert.True(host.Click("Canvas/Panel/Close"));
        // The configured call passes false to SetActive on the panel, which is the button's own
        // parent.
        Assert.False(panel.ActiveSelf);
    }

    public void Dispose() => folder.Dispose();
}
