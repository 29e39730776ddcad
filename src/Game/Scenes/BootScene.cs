using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Scenes;

/// <summary>Scene 0: a splash while the loader counts down to the main menu; home of the ad service.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Sort order of the ad service's own UI: above every scene's canvases.</summary>
    public const int AdsCanvasOrder = 900;

    /// <summary>Seconds the "ad not ready" message stays up.</summary>
    public const float NotReadySeconds = 2f;

    public static void Build(Scene scene)
    {
        var loader = scene.CreateObject("SceneLoader").AddComponent<sceneLoader>();

        var canvas = UiBuilder.Canvas(scene, "Splash", 0).SceneObject;
        UiBuilder.Panel(canvas, "Background", UiLayout.Fill(), new Color(0.03f, 0.03f, 0.05f));
        UiBuilder.Label(canvas, "Title", "House Escape", UiLayout.Center(0f, 40f, 1400f, 200f), 140f, color: UiBuilder.AccentColor);
        BuildFirstStart(canvas, loader);

        BuildAdsManager(scene);
    }

    /// <summary>
    /// The photosensitivity notice, then the brightness screen, each until the player has been
    /// through it once; the menu waits for them.
    /// </summary>
    private static void BuildFirstStart(SceneObject canvas, sceneLoader loader)
    {
        var settings = PlayerSettings.Of(canvas.Scene.World);
        var calibration = BrightnessCalibration.Build(canvas);
        void Calibrate()
        {
            if (!settings.BrightnessCalibrated)
            {
                calibration.Open();
            }
        }

        var notice = PhotosensitivityNotice.Build(canvas, Calibrate);
        if (notice is null)
        {
            Calibrate();
        }
        else
        {
            loader.holdWhileShown.Add(notice);
        }

        loader.holdWhileShown.Add(calibration.SceneObject);
    }

    /// <summary>The ad service with its frame beside the medium rectangle and its "not ready" message.</summary>
    public static AdsManager BuildAdsManager(Scene scene)
    {
        var root = scene.CreateObject("AdsManager");
        var adsCanvas = scene.CreateObject("AdsCanvas", root);
        adsCanvas.AddComponent<Canvas>().SortOrder = AdsCanvasOrder;
        adsCanvas.AddComponent<RectTransform>().Stretch();

        // The medium rectangle is drawn by the network at the top right, 300x250 units of a
        // 1024x576 layout; this frames it on a canvas scaled the same way, its caption underneath.
        var frameCanvas = scene.CreateObject("MRecFrameCanvas", adsCanvas);
        var frame = frameCanvas.AddComponent<Canvas>();
        frame.SortOrder = AdsCanvasOrder;
        frame.ReferenceResolution = new System.Numerics.Vector2(1024f, 576f);
        frameCanvas.AddComponent<RectTransform>().Stretch();
        var react = UiBuilder.Panel(frameCanvas, "ReactBanner", UiLayout.At(1f, 1f, 0f, 0f, 308f, 290f), new Color(0.08f, 0.07f, 0.07f, 0.9f), 8f).SceneObject;
        UiBuilder.Label(react, "Caption", "Sponsored", UiLayout.At(0.5f, 0f, 0f, 5f, 290f, 30f), 20f);

        var ads = root.AddComponent<AdsManager>();
        ads.ReactBanner = react;
        ads.adsNotReady = _ =>
        {
            var toast = UiBuilder.Panel(adsCanvas, "AdsNotReady", UiLayout.At(0.5f, 0f, 0f, 200f, 760f, 90f), UiBuilder.PanelColor, 12f).SceneObject;
            UiBuilder.Label(toast, "Text", "No ad is ready yet. Try again in a moment.", UiLayout.Fill(16f, 8f, 16f, 8f), 34f);
            scene.World.Destroy(toast, NotReadySeconds);
            return toast;
        };

        if (scene.World.Services.Find<AdsSettings>() is { } settings)
        {
            ads.UseSettings(settings);
        }
        else
        {
            ads.UseSettings(new AdsSettings());
        }

        return ads;
    }
}
