namespace Gravesteel.Desktop.Ui;

/// <summary>The procedurally drawn icons an image's sprite id can name.</summary>
internal enum IconKind
{
    Coin,
    Gem,
    Lock,
    Heart,
    Gear,
    Play,
    Pause,
    Sword,
    Star,
    Home,
    Restart,
    Next,
    Close,
    Music,
    Sound,
    Vibration,
    Avatar,
    Fighter,
    JoystickBase,
    JoystickKnob,
    Attack,
    Dodge,
}
