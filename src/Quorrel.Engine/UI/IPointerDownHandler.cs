namespace Quorrel.Engine.UI;

/// <summary>Pointer events sent by the UI to components of the object under the pointer, or the
/// nearest parent that handles them.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over this object (or a child without its own handler).</summary>
    void OnPointerDown(PointerEventData pointer);
}
