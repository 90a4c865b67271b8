using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;

namespace Quorrel.Meta;

public sealed partial class CurrencyEffectController
{
    /// <summary>One burst's own bookkeeping, shared by its icons' arrivals: overlapping bursts towards the
    /// same panel each hold back and release exactly their own amount.</summary>
    sealed class Burst(CurrencyEffectController owner, PanelCurrency target, int spawnCount, long step, long count,
        AudioClip? soundFinished, Action? onComplete)
    {
        int added;
        long temp = count;

        public void Arrive(SceneObject icon)
        {
            Destroy(icon);
            owner.AnimatedObjects--;
            added++;
            if (soundFinished != null) PlaySound(soundFinished);
            if (target.IsAlive())
            {
                target.valueToBeAdded -= step;
                temp -= step;
                if (added >= spawnCount)
                {
                    // The last icon carries the remainder of the integer division.
                    target.valueToBeAdded -= temp;
                    temp = 0;
                    onComplete?.Invoke();
                }
            }
            Taptic();
        }
    }
}
