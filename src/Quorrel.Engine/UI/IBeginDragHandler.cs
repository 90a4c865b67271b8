namespace Quorrel.Engine.UI;

/// <summary>Pointer events sent by the UI to components of the object under the pointer, or the
/// nearest parent that handles them.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer pressed on this object moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData pointer);
}
