/*
 * Types text, presses editing keys and assigns text directly on an InputField in a headless host,
 * then checks which characters remain and where the caret stands. Every test makes its own host,
 * gets a field from MakeField and, where it types, clicks the field first. The cases share two
 * measures: the limit counts code points, while CaretPosition counts UTF-16 units, so one emoji is
 * 1 towards the limit and 2 for the caret.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

/// <summary>What a name field holds for awkward typed text: whole characters only, within its limit.</summary>
public sealed class InputFieldTextTests
{
    // The profile's name field holds 16.
    private const int NameLimit = 16;

    // By name: the test runner's own copy of a row would turn a lone surrogate into U+FFFD before the test saw it.
    private static readonly Dictionary<string, (string Typed, string Kept)> Texts = new()
    {
        ["empty"] = ("", ""),
        ["only spaces"] = ("     ", "     "),
        ["ten thousand letters"] = (new string('x', 10_000), new string('x', NameLimit)),
        ["control characters"] = ("\0a\nb\tc\u0007d\r\u001b", "abcd"),
        ["lone high surrogate"] = ("a\uD800b", "ab"),
        ["lone low surrogate"] = ("a\uDC00b", "ab"),
        ["high surrogate at the end"] = ("ab\uD83D", "ab"),
        ["emoji"] = ("⚔️ Grave 🗡️🛡️", "⚔️ Grave 🗡️🛡️"),
        ["emoji past the limit"] = (new string('a', 15) + "😀😀", new string('a', 15) + "😀"),
        ["combining marks"] = ("Zoe\u0308 Ame\u0301lie", "Zoe\u0308 Ame\u0301lie"),
        ["right to left"] = ("שלום עולם مرحبا", "שלום עולם مرحبا"),
        ["quotes and SQL"] = ("'; DROP TABLE preferences; --", "'; DROP TABLE pr"),
        ["format placeholders"] = ("{0} {1:D2} {", "{0} {1:D2} {"),
    };

    public static TheoryData<string> TextNames => new(Texts.Keys);

    [Theory]
    [MemberData(nameof(TextNames))]
    public void TypedTextIsKeptWholeWithinTheLimit(string what)
    {
        var (typed, kept) = Texts[what];
        using var host = new HeadlessHost();
        var field = MakeField(host, NameLimit);
        host.Click(field);

        host.Type(typed);

        // Compares with ==, which is ordinal, so that the failure message can name the row and
        // show shortened texts.
        Assert.True(kept == field.Text, $"{what}: kept \"{Escape(field.Text)}\", expected \"{Escape(kept)}\"");
        Assert.False(HasLoneSurrogate(field.Text), what);
        // After typing, the caret stands behind the last UTF-16 unit, not behind the last counted
        // character.
        Assert.Equal(field.Text.Length, field.CaretPosition);
    }

    [Fact]
    public void AnEmojiTypedWithOneCharacterLeftGoesInWholeAndOneTooManyLeavesNoHalf()
    {
        using var host = new HeadlessHost();
        var field = MakeField(host, limit: 3);
        host.Click(field);

        // The desktop hands a character beyond the basic plane over as its two halves, one after the other.
        host.Type("ab😀");
        // "ab" leaves room for one code point. The emoji fills it although the string is then four
        // UTF-16 units long, one more than the limit's number.
        Assert.Equal("ab😀", field.Text);

        // "abc" uses up all three places, so the emoji is refused whole. Backspace then frees one
        // place and the same emoji fits.
        field.Text = "abc";
        host.Type("😀");
        Assert.Equal("abc", field.Text);
        host.Press(Key.Backspace);
        host.Type("😀");
        Assert.Equal("ab😀", field.Text);
    }

    [Fact]
    public void EditingKeysMoveAndRemoveWholeCharacters()
    {
        using var host = new HeadlessHost();
        // A limit of 0 means no limit here: all seven code points typed below are kept.
        var field = MakeField(host, 0);
        host.Click(field);
        host.Type("a😀e\u0301🇫🇷z");

        host.Press(Key.Backspace);
        Assert.Equal("a😀e\u0301🇫🇷", field.Text);
        // The flag is two code points in four UTF-16 units, and a single Backspace takes all of
        // it.
        host.Press(Key.Backspace);
        Assert.Equal("a😀e\u0301", field.Text);
        host.Press(Key.Left);
        // The caret goes from 5 to 3 in one step, over the e together with its combining accent.
        Assert.Equal(3, field.CaretPosition);
        host.Press(Key.Delete);
        Assert.Equal("a😀", field.Text);
        host.Press(Key.Left);
        Assert.Equal(1, field.CaretPosition);
        host.Press(Key.Right);
        Assert.Equal(3, field.CaretPosition);
        host.Press(Key.Home);
        host.Press(Key.Right);
        host.Press(Key.Delete);
        Assert.Equal("a", field.Text);
        // The caret is already at the end, so neither press moves it.
        host.Press(Key.Right);
        host.Press(Key.Right);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void SetTextCutsAtAWholeCharacterAndTheCaretNeverSplitsOne()
    {
        using var host = new HeadlessHost();
        var field = MakeField(host, limit: 2);

        // The flag needs two places and only one is left after the "a", so it is dropped whole
        // instead of leaving one of its two code points.
        field.Text = "a🇫🇷";
        Assert.Equal("a", field.Text);
        field.Text = "😀😀😀";
        Assert.Equal("😀😀", field.Text);
        // Index 3 lies between the two halves of the second emoji, so the caret goes back to 2,
        // where that emoji starts.
        field.CaretPosition = 3;
        Assert.Equal(2, field.CaretPosition);

        // One character longer than the limit on its own is cut between its code points.
        field.Text = "e\u0301\u0302\u0303";
        Assert.Equal("e\u0301", field.Text);

        // A lone surrogate is kept as the store would keep it.
        field.CharacterLimit = 0;
        // Assigned text gets U+FFFD in place of the lone half, whereas typed text loses it. The
        // limit is lifted first because three characters would not fit in 2.
        field.Text = "x\uD800y";
        Assert.Equal("x\uFFFDy", field.Text);
    }

    private static InputField MakeField(HeadlessHost host, int limit)
    {
        var o = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "name", 100f, 100f, 300f, 40f);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Steps over a high half and the low half after it together, so the low one is not then taken
    /// for a lone one. A high half at the very end has no partner and is reported.
    /// </summary>
    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Keeps failure messages short: text over 40 UTF-16 units is cut there and gets an ellipsis,
    /// and the characters go in as they are.
    /// </summary>
    private static string Escape(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
