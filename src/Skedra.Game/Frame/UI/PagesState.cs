using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// What the page frame of one game keeps across scenes: the live page controller with its canvas, scaler,
/// camera and notifications, the overlay, the flying-coins clouds, the safe-area state and the interface sounds.
/// </summary>
public sealed class PagesState
{
    // UIController
    internal UIController? instance;
    internal Canvas? mainCanvas;
    internal CanvasScaler? canvasScaler;
    internal Camera? mainCamera;
    internal float ScaleFactor = 1f;
    internal Action<UIPage, Type>? PageOpened;
    internal Action<UIPage, Type>? PageClosed;
    internal Action<IPopupWindow, bool>? PopupOpened;
    internal Action<IPopupWindow, bool>? PopupClosed;

    // Overlay
    internal IOverlayPanel? panel;
    internal bool coveredAtSceneEnd;
    internal bool IsShown;

    // FloatingCloud
    internal readonly Dictionary<int, FloatingCloud.RegisteredCloud> clouds = new();
    internal readonly List<FloatingCloudAnimation> activeAnimations = new();
    internal readonly Dictionary<Transform, TweenCase> pulses = new();
    internal FloatingCloud? active;

    // NotchSaveArea
    internal readonly List<RectTransform> registeredTransforms = new();
    internal Rect lastSafeArea;
    internal Vector2 lastScreenSize;
    internal bool lastPortrait;
    internal bool conformXStatic = true;
    internal bool conformYStatic = true;
    internal float TopOffset;

    // UISounds
    internal Action<string>? Player;
    internal Action<string>? Haptics;
}
