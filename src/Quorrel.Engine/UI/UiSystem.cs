/*
 * Flattens the canvas hierarchies into one list of entries in draw order, which Draw2D walks
 * forwards and the raycasts walk backwards. Rebuild chooses the canvases that start a batch, gives
 * each root its matrix and size, sorts the batches and lets Visit add their graphics and clip
 * pairs. Raycasts and pointer events read that list, so a rebuild has to come first; EarlyUpdate
 * keeps this order, and Draw2D rebuilds again for the renderer's size. The stamp ties a root's
 * matrix to the pass that computed it, and the press and drag fields carry a gesture from frame to
 * frame.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>Lays out, hit-tests and draws every canvas, and turns the pointer into UI events.</summary>
/// <remarks>
/// Each frame: at the start (EarlyUpdate) the canvases are laid out and the pointer is delivered as
/// down / up / click / drag events to the handlers under it; after the tweens (AfterLateUpdate)
/// world canvases that face the camera turn to it; in the UI draw pass the canvases are laid out again
/// and drawn by sort order, children in hierarchy order. The layout and draw lists are reused, so a
/// steady frame allocates nothing.
/// </remarks>
public sealed class UiSystem : EngineSystem
{
    const byte EntryGraphic = 0, EntryPushClip = 1, EntryPopClip = 2;

    /// <summary>
    /// Graphic is set only for EntryGraphic. Clip is the rectangle to push for EntryPushClip, and
    /// for a graphic the intersection of the masks around it, which Hits tests.
    /// </summary>
    struct Entry
    {
        public Graphic? Graphic;
        public RectF Clip;
        public byte Kind;
        /// <summary>
        /// Tells "no mask above" from a real clip, since Clip is a default, empty rectangle when
        /// there is no mask.
        /// </summary>
        public bool HasClip;
        public bool Blocks;
        public bool Raycastable;
    }

    /// <summary>
    /// Layout result handed from parent to child: Matrix maps local units, measured from the pivot,
    /// to the screen; Pivot is a fraction of Size.
    /// </summary>
    struct Node
    {
        public Matrix3x2 Matrix;
        public Vector2 Size;
        public Vector2 Pivot;
    }

    /// <summary>
    /// Passed by value down the walk, so a group affects its own subtree and not its siblings.
    /// </summary>
    struct GroupState
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;

        /// <summary>
        /// Start value of a walk; a default struct would have zero alpha and block nothing.
        /// </summary>
        public static GroupState Open => new() { Alpha = 1f, Interactable = true, Blocks = true };

        /// <summary>
        /// Alpha multiplies and the flags are ANDed: a 0.5 group inside a 0.5 group gives 0.25.
        /// With IgnoreParentGroups the inner group's own 0.5 stands.
        /// </summary>
        public readonly GroupState With(CanvasGroup g) => g.IgnoreParentGroups
            ? new GroupState { Alpha = g.Alpha, Interactable = g.Interactable, Blocks = g.BlocksRaycasts }
            : new GroupState { Alpha = Alpha * g.Alpha, Interactable = Interactable && g.Interactable, Blocks = Blocks && g.BlocksRaycasts };
    }

    /// <summary>
    /// Send builds the name in its failure report from these names, so renaming a value changes
    /// that report.
    /// </summary>
    enum UiEvent { Down, Up, Click, BeginDrag, Drag, EndDrag }

    readonly List<Canvas> canvases = new();
    /// <summary>
    /// Canvases that start a walk of their own in this pass: roots that are not culled, and nested
    /// canvases that override sorting.
    /// </summary>
    readonly List<Canvas> batches = new();
    readonly List<Entry> entries = new();
    readonly PointerEventData pointer = new();
    /// <summary>
    /// Only counts up, so a later registration has a higher number; Compare uses it as the last
    /// tie-breaker.
    /// </summary>
    int registrations;
    /// <summary>
    /// Number of the current Rebuild. A root whose rootStamp differs was not prepared in this pass,
    /// so its matrix is out of date.
    /// </summary>
    int stamp;
    Vector2 screenSize = new(Screen.DefaultWidth, Screen.DefaultHeight);

    SceneObject? pressObject;
    /// <summary>
    /// Found at the press, but only a candidate until pointer.IsDragging turns true.
    /// </summary>
    SceneObject? dragObject;
    /// <summary>
    /// Set by a press handled here, so a hold or release without such a press is ignored.
    /// </summary>
    bool pointerHeld;

    int overUiFrame = -1;
    Vector2 overUiPosition;
    bool overUi;

    public override int Order => 1000;

    /// <summary>The screen size the last layout used, in pixels (<see cref="Screen"/>, or the renderer's target while drawing).</summary>
    public Vector2 ScreenSize => screenSize;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer as of the last event (also passed to every handler).</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Number of canvases enabled.</summary>
    public int CanvasCount => canvases.Count;

    internal void Register(Canvas c)
    {
        // Registering again adds no second entry but gives a new number, which moves the canvas
        // above others that tie with it in sorting.
        c.registration = ++registrations;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public override void EarlyUpdate()
    {
        // Layout comes first because ProcessPointer hit-tests against the entries it builds.
        UpdateLayout();
        ProcessPointer();
    }

    /// <summary>Lays out every canvas for the current <see cref="Screen"/> size and rebuilds the draw and hit lists.</summary>
    public void UpdateLayout()
    {
        screenSize = new Vector2(Screen.Width, Screen.Height);
        Rebuild();
    }

    public override void AfterLateUpdate() => FaceCameras();

    public override void Draw2D(IRenderer2D renderer)
    {
        // A renderer that reports no size falls back to Screen, which avoids a layout of zero
        // size.
        screenSize = renderer.ScreenWidth > 0 && renderer.ScreenHeight > 0
            ? new Vector2(renderer.ScreenWidth, renderer.ScreenHeight)
            : new Vector2(Screen.Width, Screen.Height);
        // Laid out again so that changes made since EarlyUpdate are drawn in the same frame.
        Rebuild();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Kind)
            {
                case EntryPushClip: renderer.PushClip(e.Clip); break;
                case EntryPopClip: renderer.PopClip(); break;
                default:
                    var g = e.Graphic!;
                    // Checked again here because the Draw of an earlier graphic can disable a
                    // later one. The break leaves only the switch, so the clip pops that follow
                    // still run.
                    if (!g.IsActiveAndEnabled) break;
                    try { g.Draw(renderer); }
                    catch (Exception ex) { EngineLoop.Fail(g, "Draw", ex); }
                    break;
            }
        }
    }

    public override void Dispose()
    {
        canvases.Clear();
        batches.Clear();
        entries.Clear();
        pressObject = dragObject = null;
        // Reached through static calls, so its state would otherwise outlive this system.
        UiTextInput.Reset();
    }

    // ---- Raycasts ----

    /// <summary>Appends the graphics under a screen point to <paramref name="results"/>, topmost first.</summary>
    /// <remarks>Uses the layout of the last pass (the start of this frame, or an explicit
    /// <see cref="Canvas.ForceUpdateCanvases"/>).</remarks>
    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        // Entries are in draw order, so walking from the end gives the topmost first.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Hits(entries[i], screenPoint)) results.Add(entries[i].Graphic!);
    }

    /// <summary>The topmost graphic under a screen point, or none.</summary>
    public Graphic? RaycastFirst(Vector2 screenPoint)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Hits(entries[i], screenPoint)) return entries[i].Graphic;
        return null;
    }

    /// <summary>Whether any raycast target is under the pointer (cached per frame).</summary>
    public bool IsPointerOverUi()
    {
        var p = GameInput.PointerPosition;
        // The answer is kept for one frame and one position; another rebuild in that frame does
        // not refresh it while the pointer stays put.
        if (overUiFrame != Time.FrameCount || overUiPosition != p)
        {
            overUiFrame = Time.FrameCount;
            overUiPosition = p;
            overUi = RaycastFirst(p) != null;
        }
        return overUi;
    }

    static bool Hits(in Entry e, Vector2 p)
    {
        // Blocks and Raycastable date from the last layout, while RaycastTarget and the enabled
        // state are read live. The graphic's own HitTest runs last, after the clip test.
        if (e.Kind != EntryGraphic || !e.Raycastable || !e.Blocks) return false;
        var g = e.Graphic!;
        if (!g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        if (e.HasClip && !e.Clip.Contains(p)) return false;
        return g.HitTest(p);
    }

    // ---- Layout ----

    void Rebuild()
    {
        stamp++;
        batches.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // A nested canvas without OverrideSorting matches neither branch below: Visit walks it
            // as an ordinary element of its parent's batch.
            var parent = c.FindParentCanvas();
            if (parent == null)
            {
                c.batchRoot = c;
                PrepareRoot(c);
                if (!c.culled) batches.Add(c);
            }
            else if (c.OverrideSorting)
            {
                // The root may come later in this loop and not be prepared yet, so VisitBatch, not
                // this branch, checks whether it is culled.
                c.batchRoot = parent.RootCanvas;
                batches.Add(c);
            }
        }
        // Must follow the loop above, since Compare reads the batchRoot and depth set there.
        SortBatches();
        entries.Clear();
        for (int i = 0; i < batches.Count; i++) VisitBatch(batches[i]);
    }

    void PrepareRoot(Canvas c)
    {
        c.rootStamp = stamp;
        var rt = c.RectTransform;
        if (c.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            c.culled = false;
            c.depth = 0f;
            float f = c.ComputeScaleFactor(screenSize);
            // Written as a negated test so that NaN is caught as well as zero and negative values;
            // the next lines divide by f.
            if (!(f > 1e-6f)) f = 1e-6f;
            c.ScaleFactor = f;
            // With a 1920 × 1080 screen and a factor of 2 the canvas is 960 × 540 units; a centred
            // pivot puts its origin at pixel (960, 540).
            var size = screenSize / f;
            var pos = rt.Pivot * screenSize;
            PlaceScreenCanvas(c.Transform, pos, f);
            rt.SetDriven(size);
            // Scales first, then moves: in that example local (10, 0) lands on pixel (980, 540).
            c.rootMatrix = Matrix3x2.CreateScale(f) * Matrix3x2.CreateTranslation(pos);
            c.rootSize = size;
        }
        else
        {
            var size = rt.SizeDelta;
            rt.SetDriven(size);
            c.rootSize = size;
            // A failed projection culls the canvas for this pass, and with it the nested canvases
            // that take it as their root.
            c.culled = !WorldCanvasProjection.TryProject(c.ViewCamera, c.Transform, size, rt.Pivot, out c.rootMatrix, out c.depth);
        }
        rt.SetScreenMatrix(c.rootMatrix);
    }

    /// <summary>
    /// Puts the transform where the screen matrix says the canvas is. Values are written only when
    /// they differ, so a canvas already in place gets no writes.
    /// </summary>
    static void PlaceScreenCanvas(Transform t, Vector2 pos, float scale)
    {
        var p = t.Parent;
        var want = new Vector3(pos, 0f);
        if (p == null)
        {
            if (t.LocalPosition != want) t.LocalPosition = want;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var s = new Vector3(scale);
            if (t.LocalScale != s) t.LocalScale = s;
            return;
        }
        // The world position is derived through the parent and can carry rounding error, so
        // differences up to 0.0001 units are accepted.
        if (Vector3.DistanceSquared(t.Position, want) > 1e-8f) t.Position = want;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var ps = p.LossyScale;
        // Divides out the parent's scale: a wanted 2 under a parent of 4 becomes 0.5. An axis with
        // zero parent scale takes the wanted scale, avoiding a division by zero.
        var ls = new Vector3(ps.X != 0 ? scale / ps.X : scale, ps.Y != 0 ? scale / ps.Y : scale, ps.Z != 0 ? scale / ps.Z : scale);
        if (t.LocalScale != ls) t.LocalScale = ls;
    }

    void SortBatches()
    {
        // Insertion sort in place; it does little work when the list is already nearly in order.
        for (int i = 1; i < batches.Count; i++)
        {
            var x = batches[i];
            int j = i - 1;
            while (j >= 0 && Compare(batches[j], x) > 0) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = x;
        }
    }

    /// <summary>
    /// Order of drawing, lowest first: world canvases lie beneath screen ones, then SortOrder
    /// decides. World canvases that still tie go far to near, so depth 10 is drawn before depth 3,
    /// and registration settles the rest.
    /// </summary>
    static int Compare(Canvas a, Canvas b)
    {
        bool wa = a.batchRoot!.RenderMode == CanvasRenderMode.WorldSpace;
        bool wb = b.batchRoot!.RenderMode == CanvasRenderMode.WorldSpace;
        if (wa != wb) return wa ? -1 : 1;
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        if (wa && a.batchRoot.depth != b.batchRoot.depth) return b.batchRoot.depth.CompareTo(a.batchRoot.depth);
        return a.registration.CompareTo(b.registration);
    }

    void VisitBatch(Canvas c)
    {
        var root = c.batchRoot!;
        // Skips a nested canvas whose root was not prepared in this pass, for example because it
        // is disabled.
        if (root.rootStamp != stamp || root.culled) return;
        c.raycastable = HasRaycaster(c) || HasRaycaster(root);
        Node node;
        var gs = GroupState.Open;
        if (c == root)
        {
            node = new Node { Matrix = c.rootMatrix, Size = c.rootSize, Pivot = c.RectTransform.Pivot };
        }
        else
        {
            // Sorting can put this canvas before its root's batch, so its parent's layout is
            // computed here instead of taken from that walk.
            if (!ComputeNode(c.Transform.Parent!, out var parent)) return;
            Step(c.Transform, parent, out node);
            // Starts at the parent because Visit adds the groups on the canvas itself.
            gs = AncestorGroups(c.Transform.Parent);
        }
        // Begins without a clip, so masks above a canvas that overrides sorting do not cut it.
        Visit(c.Transform, node, gs, default, false, c, true);
    }

    void Visit(Transform t, in Node parentNode, GroupState gs, RectF clip, bool hasClip, Canvas batch, bool isBatchRoot)
    {
        var so = t.SceneObject;
        // ActiveSelf is enough here, since an inactive parent has already ended the walk.
        if (!so.ActiveSelf || so.IsDestroyed) return;
        Node node;
        if (isBatchRoot) node = parentNode;
        else
        {
            // This subtree is walked as its own batch; going on would add its graphics twice.
            if (HasOverrideCanvas(so)) return;
            Step(t, parentNode, out node);
        }

        var comps = so.Components;
        bool mask = false;
        // Groups and masks are gathered before any graphic is added, so their place in the
        // component list does not matter.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) gs = gs.With(g);
            else if (c is RectMask) mask = true;
        }

        // The origin is at the pivot: a size of 100 × 40 with pivot (0.5, 0) gives X = -50 and Y =
        // 0.
        var rect = new RectF(-node.Pivot.X * node.Size.X, -node.Pivot.Y * node.Size.Y, node.Size.X, node.Size.Y);
        if (mask)
        {
            // Clips are upright screen rectangles, so a rotated mask clips to its bounding box: a
            // 100 pixel square turned by 45° clips to about 141 × 141.
            var b = UiGeometry.Bounds(node.Matrix, rect);
            clip = hasClip ? UiGeometry.Intersect(clip, b) : b;
            hasClip = true;
            // Pushed before the element's own graphics, so the mask clips those as well as the
            // children.
            entries.Add(new Entry { Kind = EntryPushClip, Clip = clip });
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            gr.SetPass(node.Matrix, rect, gs.Alpha);
            entries.Add(new Entry
            {
                Kind = EntryGraphic, Graphic = gr, Clip = clip, HasClip = hasClip,
                Blocks = gs.Blocks, Raycastable = batch.raycastable,
            });
        }

        // Children follow the element's own graphics, so they are drawn over them and hit before
        // them.
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), node, gs, clip, hasClip, batch, false);

        // Nothing returns between the push and this point, so each push gets its pop.
        if (mask) entries.Add(new Entry { Kind = EntryPopClip });
    }

    /// <summary>Lays one element out under its parent's node.</summary>
    static void Step(Transform t, in Node parent, out Node node)
    {
        var rt = FindRect(t.SceneObject);
        Vector2 size, pivot;
        if (rt != null)
        {
            size = rt.Layout(parent.Size, parent.Pivot);
            pivot = rt.Pivot;
        }
        else
        {
            // A plain transform passes on its parent's size and pivot, so elements below it lay
            // out against the nearest rectangle above.
            size = parent.Size;
            pivot = parent.Pivot;
        }
        // Local matrix first, then the parent's, as row vectors need. The transform is read after
        // Layout, so a position set there is included.
        var m = UiGeometry.LocalMatrix(t) * parent.Matrix;
        rt?.SetScreenMatrix(m);
        node = new Node { Matrix = m, Size = size, Pivot = pivot };
    }

    /// <summary>The node of any transform inside a laid-out root canvas, computed along its parent chain.</summary>
    bool ComputeNode(Transform t, out Node node)
    {
        var canvas = FindCanvas(t.SceneObject);
        // Stops at a root prepared in this pass; other canvases on the way up count as ordinary
        // elements. The steps then run from the root down to t.
        if (canvas != null && canvas.rootStamp == stamp && canvas.batchRoot == canvas)
        {
            node = new Node { Matrix = canvas.rootMatrix, Size = canvas.rootSize, Pivot = canvas.RectTransform.Pivot };
            return !canvas.culled;
        }
        // Without such a root in the chain, or with a culled one, the result is false and the
        // caller skips its batch.
        if (t.Parent == null || !ComputeNode(t.Parent, out var parent)) { node = default; return false; }
        Step(t, parent, out node);
        return true;
    }

    /// <summary>
    /// Gives the same result as chaining With from the root, but climbs upwards. A group that
    /// ignores its parents is included before the climb ends: 0.5 below 0.2 stays 0.5.
    /// </summary>
    static GroupState AncestorGroups(Transform? from)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var p = from; p != null; p = p.Parent)
        {
            var g = CanvasGroup.Find(p.SceneObject);
            if (g == null) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return new GroupState { Alpha = alpha, Interactable = interactable, Blocks = blocks };
    }

    static RectTransform? FindRect(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>
    /// Passes over inactive canvases, so one that is disabled neither starts a batch nor stops the
    /// walk in Visit.
    /// </summary>
    static Canvas? FindCanvas(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.IsActiveAndEnabled) return c;
        return null;
    }

    static bool HasOverrideCanvas(SceneObject o)
    {
        var c = FindCanvas(o);
        return c != null && c.OverrideSorting;
    }

    static bool HasRaycaster(Canvas c)
    {
        var comps = c.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is GraphicRaycaster r && r.IsActiveAndEnabled) return true;
        return false;
    }

    void FaceCameras()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.FaceCamera || c.RenderMode != CanvasRenderMode.WorldSpace || !c.IsActiveAndEnabled) continue;
            var cam = c.ViewCamera;
            // Copies the camera's rotation, which sets the canvas parallel to the view plane and
            // does not aim it at the camera's position.
            if (cam != null) c.Transform.Rotation = cam.Transform.Rotation;
        }
    }

    // ---- Pointer events ----

    void ProcessPointer()
    {
        var p = GameInput.PointerPosition;
        pointer.Position = p;
        pointer.Delta = GameInput.PointerDelta;

        // Objects can be destroyed between frames, so dead ones are dropped before an event is
        // sent to them.
        if (pressObject != null && !pressObject.IsAlive()) pressObject = null;
        if (dragObject != null && !dragObject.IsAlive()) { dragObject = null; pointer.IsDragging = false; }

        if (GameInput.PointerPressed)
        {
            var hit = RaycastFirst(p);
            var target = hit?.SceneObject;
            pointerHeld = true;
            pointer.PressPosition = p;
            pointer.PressTime = Time.UnscaledElapsed;
            pointer.PressedGraphic = hit;
            pointer.IsDragging = false;
            // The nearest object with a down handler wins, even over a closer one that only
            // handles clicks.
            pressObject = FindHandler<IPointerDownHandler>(target) ?? FindHandler<IPointerClickHandler>(target);
            // Searched separately from the press, so a button can take the press while a parent
            // that scrolls takes the drag.
            dragObject = FindHandler<IDragHandler>(target);
            pointer.PressObject = pressObject;
            pointer.DragObject = null;
            UiTextInput.PointerPressed(target);
            // Sent once the pointer fields are filled in, because handlers receive that same
            // shared object.
            if (pressObject != null) Send(pressObject, UiEvent.Down);
        }
        else if (GameInput.PointerDown && pointerHeld)
        {
            // With the default threshold of 10, moving from (100, 100) to (106, 108) is a distance
            // of exactly 10 and begins the drag.
            if (dragObject != null && !pointer.IsDragging && Vector2.Distance(p, pointer.PressPosition) >= DragThreshold)
            {
                pointer.IsDragging = true;
                pointer.DragObject = dragObject;
                if (pressObject != null && pressObject != dragObject)
                {
                    // The drag takes the press over: no click for what was pressed.
                    Send(pressObject, UiEvent.Up);
                    pressObject = null;
                    pointer.PressObject = null;
                }
                // A Drag can follow in the same frame, as the next test already sees IsDragging.
                // If one object holds both press and drag, it keeps the press and still gets its
                // Up.
                Send(dragObject, UiEvent.BeginDrag);
            }
            if (pointer.IsDragging && dragObject != null && pointer.Delta != Vector2.Zero) Send(dragObject, UiEvent.Drag);
        }

        // Not an else branch, so a press and release within one frame are both handled.
        if (GameInput.PointerReleased && pointerHeld)
        {
            if (pressObject != null)
            {
                var obj = pressObject;
                Send(obj, UiEvent.Up);
                var under = RaycastFirst(p)?.SceneObject;
                // The Up handler may have destroyed the object, hence the check. A click needs the
                // nearest click handler at the release point to be the pressed object, so
                // releasing over one of its children without a handler still counts.
                if (obj.IsAlive() && FindHandler<IPointerClickHandler>(under) == obj) Send(obj, UiEvent.Click);
            }
            if (pointer.IsDragging && dragObject != null) Send(dragObject, UiEvent.EndDrag);
            pressObject = dragObject = null;
            pointer.PressObject = pointer.DragObject = null;
            pointer.IsDragging = false;
            pointerHeld = false;
        }
    }

    /// <summary>
    /// Climbs from the hit object to the nearest one with an active component of type T, which lets
    /// a label inside a button pass its touches on to the button.
    /// </summary>
    static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    void Send(SceneObject target, UiEvent kind)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested for each component in turn, since an earlier handler may have disabled this
            // one.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case UiEvent.Down: (c as IPointerDownHandler)?.OnPointerDown(pointer); break;
                    case UiEvent.Up: (c as IPointerUpHandler)?.OnPointerUp(pointer); break;
                    case UiEvent.Click: (c as IPointerClickHandler)?.OnPointerClick(pointer); break;
                    case UiEvent.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(pointer); break;
                    case UiEvent.Drag: (c as IDragHandler)?.OnDrag(pointer); break;
                    case UiEvent.EndDrag: (c as IEndDragHandler)?.OnEndDrag(pointer); break;
                }
            }
            catch (Exception ex) { EngineLoop.Fail(c, "On" + kind, ex); }
        }
    }
}
