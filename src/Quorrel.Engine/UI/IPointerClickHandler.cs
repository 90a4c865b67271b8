namespace Quorrel.Engine.UI;

/// <summary>Pointer events sent by the UI to components of the object under the pointer, or the
/// nearest parent that handles them.</summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and up over this object without a drag taking it over.</summary>
    void OnPointerClick(PointerEventData pointer);
}
