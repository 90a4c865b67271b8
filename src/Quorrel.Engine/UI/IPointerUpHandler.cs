namespace Quorrel.Engine.UI;

/// <summary>Pointer events sent by the UI to components of the object under the pointer, or the
/// nearest parent that handles them.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down on this object was released (or a drag elsewhere took it over).</summary>
    void OnPointerUp(PointerEventData pointer);
}
