using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Scene 0, put together in code: the root object with <see cref="GameMain"/>, its "Canvas" with the global window
/// manager, the two cameras and the hidden cache object. The root is built inactive and switched on last, so the
/// start-up of <see cref="GameMain"/> sees its fields set.
/// </summary>
public static class LobbyScene
{
    public const int BuildIndex = 0;
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static void Register(Runtime runtime, bool withWindowManager = true) =>
        runtime.Scenes.Register(BuildIndex, "Lobby", scene => Build(withWindowManager));

    public static GameMain Build(bool withWindowManager = true)
    {
        var root = new Node("GameMain");
        root.SetActive(false);

        var canvasNode = new Node("Canvas", root);
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        if (withWindowManager) new Node("WindowManager", canvasNode).AddComponent<GlobalWindowManager>();

        var mainCamera = new Node("MainCamera", root).AddComponent<Camera>();
        var uiCameraNode = new Node("UICamera", root);
        var uiCamera = uiCameraNode.AddComponent<Camera>();
        uiCameraNode.AddComponent<AudioSource>();

        // Pooled objects wait under an inactive parent, out of sight.
        var cache = new Node("Cache", root);
        cache.SetActive(false);

        var main = root.AddComponent<GameMain>();
        root.AddComponent<AndroidCall>(); // the host addresses its messages to this object
        main.mainCamera = mainCamera;
        main.uiCamera = uiCamera;
        main.cache = cache;
        main.root = canvas;
        root.SetActive(true);
        return main;
    }
}
