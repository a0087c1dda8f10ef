/*
 * Builds a loading screen from a camera of its own and a black quad parented to it, drawn over
 * whatever lower-depth cameras have rendered. FadingLoadingScreen on the root gets the fade times;
 * the quad starts fully transparent, so the scene stays visible until its alpha rises.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Content;

/// <summary>The plain menu loading screen: its own camera and a full-view black quad whose alpha fades.</summary>
public static class LoadingScreenBlack
{
    public const string Path = "LoadingScreen_Black";

    private const float kFadeTime = 0.35f;
    /// <summary>
    /// Objects and camera mask must agree on this layer: the mask 1 &lt;&lt; 1 draws layer 1 and
    /// nothing else.
    /// </summary>
    private const int kUiLayer = 1;
    private const float kCameraDepth = 900f;

    // Far from every scene camera, so only its own camera sees the cover.
    private static readonly Vector3 kHiddenPosition = new(0f, -10000f, 0f);

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject(Path) { Layer = kUiLayer };
        root.Transform.Position = kHiddenPosition;
        var screen = root.AddComponent<FadingLoadingScreen>();
        screen.mf_fadeInTime = kFadeTime;
        screen.mf_fadeOutTime = kFadeTime;

        var cameraObject = new SceneObject("Camera") { Layer = kUiLayer };
        cameraObject.Transform.SetParent(root.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = kCameraDepth;
        // Clears depth but keeps the colours already drawn, so the scene shows through while the
        // cover is partly transparent.
        camera.ClearMode = CameraClearMode.DepthOnly;
        camera.CullingMask = 1 << kUiLayer;
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;

        var cover = new SceneObject("Cover") { Layer = kUiLayer };
        cover.Transform.SetParent(cameraObject.Transform, false);
        cover.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // An orthographic size of 1 gives a view 2 units high, so a quad 100 units across fills it
        // at any usual aspect ratio.
        cover.Transform.LocalScale = new Vector3(100f, 100f, 1f);
        cover.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        var renderer = cover.AddComponent<MeshRenderer>();
        // Transparent mode is what lets the alpha blend; an opaque material would hide the scene
        // at once, even at alpha 0.
        renderer.SharedMaterial = new Material("LoadingScreen_Black")
        {
            Color = new Color(0f, 0f, 0f, 0f),
            RenderMode = RenderMode.Transparent,
            Unlit = true,
        };
        return root;
    }
}
