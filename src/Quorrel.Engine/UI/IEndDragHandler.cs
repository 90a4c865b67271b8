namespace Quorrel.Engine.UI;

/// <summary>Pointer events sent by the UI to components of the object under the pointer, or the
/// nearest parent that handles them.</summary>
public interface IEndDragHandler
{
    /// <summary>The pointer was released after a drag of this object.</summary>
    void OnEndDrag(PointerEventData pointer);
}
