using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>The scene "Menu": the UI camera and the menu controller with its panes and top bars.</summary>
public static class MenuScene
{
    public const string CameraName = "UICamera";

    public static void Build()
    {
        var cameraObject = new GameObject(CameraName) { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = LoaderScene.UiHalfHeight;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 1000f;
        camera.BackgroundColor = UiStyle.Night0;
        camera.CullingMask = ~(1 << LoaderScene.LoadingLayer);

        var root = new GameObject("Menu");
        root.AddComponent<MenuControl>();
    }
}
