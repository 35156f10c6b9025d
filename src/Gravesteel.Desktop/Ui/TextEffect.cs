namespace Gravesteel.Desktop.Ui;

/// <summary>What is drawn under light text so it reads over what lies behind it.</summary>
internal enum TextEffect
{
    /// <summary>Nothing: the text sits on a solid dark panel.</summary>
    None,

    /// <summary>A soft drop shadow, for text over busy screen backgrounds and bright buttons.</summary>
    Shadow,

    /// <summary>A dark rim all round, for text floating over the 3D world.</summary>
    Outline,
}
