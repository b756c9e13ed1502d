namespace Velmora.Engine.Rendering;

/// <summary>The flat shapes a sprite or a UI image can take.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Heart,
    Diamond,
    Coin,
    Star,
    Sun,
    Moon,
    Hand,
    Pause,
    Play,
    Triangle,
    Gear,
    Lock,
    ArrowLeft,
    ArrowRight,
    Shadow,
}
