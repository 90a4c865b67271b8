namespace Quorrel.Engine.UI;

/// <summary>Pointer events sent by the UI to components of the object under the pointer, or the
/// nearest parent that handles them.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag of this object (every frame it moves). Implementing it makes the object a drag target.</summary>
    void OnDrag(PointerEventData pointer);
}
