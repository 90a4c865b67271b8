using Quorrel.Engine.UI;

namespace Quorrel.Track;

public sealed partial class LifeBar
{
    /// <summary>One look of a bar: the sprites of its background and of its immediate fill.</summary>
    public struct Style
    {
        public Sprite? spriteBackground;
        public Sprite? spriteForeground;

        public Style(Sprite? spriteBackground, Sprite? spriteForeground)
        {
            this.spriteBackground = spriteBackground;
            this.spriteForeground = spriteForeground;
        }
    }
}
