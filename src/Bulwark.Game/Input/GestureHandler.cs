using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Input;

/// <summary>The five gestures a finished touch can be.</summary>
public enum GestureType
{
    SWIPELEFT = 0,
    SWIPERIGHT = 1,
    SWIPEUP = 2,
    SWIPEDOWN = 3,
    TAP = 4,
}

/// <summary>A handler of a recognised gesture.</summary>
public delegate void GestureStateHandler();

/// <summary>
/// Turns a finished touch into a swipe (left, right, up, down) or a tap, listening to the input handler's touch
/// phases: it notes when and where a touch starts and classifies it on release. Distances are in pixels of a
/// reference screen width, so the thresholds hold on any resolution.
/// </summary>
/// <remarks>
/// A swipe is a touch at least <see cref="minDistanceForSwipe"/> long lasting from <see cref="minTimeForSwipe"/> to
/// <see cref="maxTimeForSwipe"/>; its main direction decides which (a perfect diagonal counts as sideways). Only a
/// touch that is no swipe can be a tap: at most <see cref="maxDistanceForTap"/> long and <see cref="maxTimeForTap"/>
/// in time. Every bound is inclusive. At most one gesture is raised per release.
/// </remarks>
public sealed class GestureHandler : Component
{
    /// <summary>The finger moved mainly to the left.</summary>
    [field: ThreadStatic]
    public static event GestureStateHandler? OnSwipeLeft;

    /// <summary>The finger moved mainly to the right.</summary>
    [field: ThreadStatic]
    public static event GestureStateHandler? OnSwipeRight;

    /// <summary>The finger moved mainly towards the top of the screen.</summary>
    [field: ThreadStatic]
    public static event GestureStateHandler? OnSwipeUp;

    /// <summary>The finger moved mainly towards the bottom of the screen.</summary>
    [field: ThreadStatic]
    public static event GestureStateHandler? OnSwipeDown;

    /// <summary>A short touch that hardly moved.</summary>
    [field: ThreadStatic]
    public static event GestureStateHandler? OnTap;

    /// <summary>Game time at which the current touch started, seconds.</summary>
    float startTouchTime;

    /// <summary>Screen position, pixels, at which the current touch started.</summary>
    Vector2 startTouchPosition;

    /// <summary>Reference width ÷ screen width: turns screen pixels into reference pixels. Measured once, on start.</summary>
    float widthCoef;

    /// <summary>Reference screen size in pixels; only the width is used.</summary>
    public Vector2 designedScreen;

    /// <summary>Shortest swipe, seconds.</summary>
    public float minTimeForSwipe;

    /// <summary>Longest swipe, seconds.</summary>
    public float maxTimeForSwipe;

    /// <summary>Shortest swipe, reference pixels.</summary>
    public float minDistanceForSwipe;

    /// <summary>Longest movement that still counts as a tap, reference pixels.</summary>
    public float maxDistanceForTap;

    /// <summary>Longest tap, seconds.</summary>
    public float maxTimeForTap;

    protected override void OnStart()
    {
        InputHandler.OnRelease += TouchRelease;
        InputHandler.OnStart += TouchStart;
        widthCoef = designedScreen.X / Engine.Screen.Width;
    }

    protected override void OnDestroy()
    {
        InputHandler.OnRelease -= TouchRelease;
        InputHandler.OnStart -= TouchStart;
    }

    void TouchStart()
    {
        startTouchTime = (float)Engine.Time.Time;
        startTouchPosition = LastTouchPoint();
    }

    void TouchRelease()
    {
        var end = LastTouchPoint();
        float duration = (float)Engine.Time.Time - startTouchTime;
        float distance = Vector2.Distance(startTouchPosition, end) * widthCoef;

        if (distance >= minDistanceForSwipe && duration >= minTimeForSwipe && duration <= maxTimeForSwipe)
        {
            // Start minus end: a positive dx is a move to the left, a positive dy a move down.
            float dx = startTouchPosition.X - end.X;
            float dy = startTouchPosition.Y - end.Y;
            float ax = MathF.Abs(dx);
            float ay = MathF.Abs(dy);
            if (dx < 0f && ax >= ay) OnSwipeRight?.Invoke();
            else if (dx > 0f && ax >= ay) OnSwipeLeft?.Invoke();
            else if (dy > 0f && ay >= ax) OnSwipeDown?.Invoke();
            else if (dy < 0f && ay >= ax) OnSwipeUp?.Invoke();
            return;
        }

        if (distance <= maxDistanceForTap && duration <= maxTimeForTap) OnTap?.Invoke();
    }

    static Vector2 LastTouchPoint()
    {
        var handler = InputHandler.instance;
        return IsLive(handler) ? handler!.lastTouchPoint : Vector2.Zero;
    }
}
