using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;

namespace Quorrel.Meta;

public sealed partial class CurrencyEffectController
{
    /// <summary>How one currency's bursts look and sound.</summary>
    public sealed class Currency
    {
        /// <summary>Matches a panel's <see cref="PanelCurrency.Id"/> ("coins", "hammers").</summary>
        public string id = "";

        /// <summary>Built for each flying icon; holds a UI image.</summary>
        public Template? icon;

        /// <summary>Built for the optional information text; holds a label.</summary>
        public Template? textInformation;

        /// <summary>Built for the optional plus-count text: a canvas group with a label among its children.</summary>
        public Template? panel;

        /// <summary>Played once when a burst starts.</summary>
        public AudioClip? soundReward;

        /// <summary>Played each time an icon arrives.</summary>
        public AudioClip? soundFinished;
    }
}
