using Quorrel.Engine.Animation;

namespace Quorrel.Actors;

public sealed partial class SimpleAnimator
{
    /// <summary>The IK callback list a template wires: each listener receives (engine animator, layer index).</summary>
    /// <remarks>Raising it allocates nothing; listeners run in the order added.</remarks>
    public sealed class OnAnimatorIKEvent
    {
        readonly List<Action<Animator, int>> listeners = new();

        public int ListenerCount => listeners.Count;

        public void AddListener(Action<Animator, int> listener) => listeners.Add(listener);
        public void RemoveListener(Action<Animator, int> listener) => listeners.Remove(listener);
        public void RemoveAllListeners() => listeners.Clear();

        public void Invoke(Animator animator, int layerIndex)
        {
            for (int i = 0; i < listeners.Count; i++) listeners[i](animator, layerIndex);
        }
    }
}
