using System.Numerics;
using Bulwark.Game.Input;
using Bulwark.Game.UI;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>Shows each recognised gesture as a short message in the canvas; a new gesture replaces the last one's message.</summary>
public sealed class GestureExample : Component
{
    protected override void OnStart()
    {
        GestureHandler.OnSwipeLeft += SwipeLeft;
        GestureHandler.OnSwipeRight += SwipeRight;
        GestureHandler.OnSwipeUp += SwipeUp;
        GestureHandler.OnSwipeDown += SwipeDown;
        GestureHandler.OnTap += Tap;
    }

    protected override void OnDestroy()
    {
        GestureHandler.OnSwipeLeft -= SwipeLeft;
        GestureHandler.OnSwipeRight -= SwipeRight;
        GestureHandler.OnSwipeUp -= SwipeUp;
        GestureHandler.OnSwipeDown -= SwipeDown;
        GestureHandler.OnTap -= Tap;
    }

    void SwipeLeft() => Show("SWIPE LEFT");

    void SwipeRight() => Show("SWIPE RIGHT");

    void SwipeUp() => Show("SWIPE UP");

    void SwipeDown() => Show("SWIPE DOWN");

    void Tap() => Show("TAP");

    void Show(string message)
    {
        var canvas = CanvasHandler.instance;
        if (!IsLive(canvas))
        {
            // Logged rather than thrown: the gesture events have other listeners, which a throw would cut off.
            Engine.Log.Error($"[GESTURE EXAMPLE] '{SceneObject.Path}' cannot show \"{message}\": the running scene has no canvas handler");
            return;
        }
        canvas!.ClearUIMessages();
        canvas.DisplayUIMessage(new Vector3(0f, 0.25f, 0f), message, new Vector3(0f, 0.3f, 0f), size: 1f, life: 3f,
            moveTime: 0.3f, scaleInTime: 0.2f, scaleOutTime: 0.1f);
    }
}
