namespace Velmarch.Game.Interaction;

/// <summary>A build-mode controller that follows the pointer through press, hold and release.</summary>
public interface IPointerGesture
{
    void ClickDown(bool isTouch);

    void ClickMove(bool isTouch);

    void ClickUp(bool isTouch);
}
