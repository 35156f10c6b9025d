namespace Gravesteel.Game.Platform.Controls;

/// <summary>Which control a prompt talks about; <see cref="ControlPrompts"/> words each for the device in hand.</summary>
public enum PromptKind
{
    /// <summary>The tutorial's movement line.</summary>
    Move,

    /// <summary>The tutorial's attack line.</summary>
    Strike,

    /// <summary>The key or button on the HUD's attack button; none for the pointer.</summary>
    AttackGlyph,

    /// <summary>The key or button on the HUD's dodge button; none for the pointer.</summary>
    DodgeGlyph,

    /// <summary>The main menu's navigation line: its way back is the quit question.</summary>
    NavigateQuit,

    /// <summary>A menu panel's navigation line, with its way back.</summary>
    NavigateBack,
}
