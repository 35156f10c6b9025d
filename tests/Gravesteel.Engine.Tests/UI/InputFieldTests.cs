/*
 * Checks text entry in InputField: gaining and losing focus, filtering and limiting characters,
 * editing at the caret, and ending an edit. Each test gets its field from MakeField, focuses it
 * with a click where it needs typing, and sends characters with host.Type and editing keys with
 * host.Press. The list passed to MakeField receives the final text each time an edit ends, so
 * tests can tell an ended edit from one still open.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit, which is why tests that do not care about length leave it out.
    /// </summary>
    private static InputField MakeField(HeadlessHost host, List<string> ended, int limit = 0)
    {
        var o = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "name", 100f, 100f, 300f, 40f);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        field.Placeholder = "Your name";
        field.CharacterLimit = limit;
        field.OnEndEdit.AddListener(ended.Add);
        return field;
    }

    [Fact]
    public void AClickFocusesAndTypedCharactersGoInUpToTheLimit()
    {
        using var host = new HeadlessHost();
        var field = MakeField(host, [], limit: 5);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // Typed before any click, so no field has the focus and the characters are lost.
        host.Type("ignored");
        Assert.Equal(string.Empty, field.Text);
        Assert.True(field.ShowsPlaceholder);
        Assert.Equal("Your name", field.DisplayText);

        host.Click(field);
        Assert.True(field.IsFocused);
        Assert.Same(field, host.Engine.Ui.FocusedField);
        host.Type("Gravesteel");

        Assert.Equal("Grave", field.Text);
        Assert.Equal(5, field.CaretPosition);
        // One change for each accepted character; the five typed past the limit raise none.
        Assert.Equal(["G", "Gr", "Gra", "Grav", "Grave"], changes);
    }

    [Fact]
    public void ControlCharactersAreDropped()
    {
        using var host = new HeadlessHost();
        var field = MakeField(host, []);
        host.Click(field);

        host.Type("a\tb\u0007c\r\n\bd\u001b");

        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void BackspaceDeleteAndTheCaretKeysEditAtTheCaret()
    {
        using var host = new HeadlessHost();
        var field = MakeField(host, []);
        host.Click(field);
        host.Type("abcd");

        host.Press(Key.Backspace);
        Assert.Equal("abc", field.Text);
        host.Press(Key.Left);
        // The caret goes from 3 to 1, so X lands after a and Delete then removes the b behind it.
        host.Press(Key.Left);
        host.Type("X");
        Assert.Equal("aXbc", field.Text);
        host.Press(Key.Delete);
        Assert.Equal("aXc", field.Text);
        host.Press(Key.Home);
        // At position 0 Backspace and Left do nothing; Delete and Right do nothing at the end,
        // further down.
        host.Press(Key.Backspace);
        host.Press(Key.Left);
        Assert.Equal(0, field.CaretPosition);
        host.Type("<");
        host.Press(Key.End);
        host.Press(Key.Delete);
        host.Press(Key.Right);
        host.Type(">");

        Assert.Equal("<aXc>", field.Text);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void EnterEndsTheEditWithTheTextAndDropsTheFocus()
    {
        using var host = new HeadlessHost();
        var ended = new List<string>();
        var field = MakeField(host, ended);
        host.Click(field);
        host.Type("Ada");

        host.Press(Key.Enter);
        // Sent after Enter dropped the focus, so the text must stay "Ada".
        host.Type("more");

        Assert.Equal(["Ada"], ended);
        Assert.False(field.IsFocused);
        Assert.Null(host.Engine.Ui.FocusedField);
        Assert.Equal("Ada", field.Text);
    }

    [Fact]
    public void APressElsewhereEndsTheEditButAPressOnTheFieldKeepsIt()
    {
        using var host = new HeadlessHost();
        var ended = new List<string>();
        var field = MakeField(host, ended);
        host.Click(field);
        host.Type("Ada");

        host.Click(field);
        Assert.True(field.IsFocused);
        Assert.Empty(ended);

        // The field covers 100,100 to 400,140, so this point is well outside it.
        host.Click(new Vector2(900f, 600f));
        Assert.False(field.IsFocused);
        Assert.Equal(["Ada"], ended);
    }

    [Fact]
    public void AnOffFieldCannotBeFocusedAndTurningItOffEndsTheEdit()
    {
        using var host = new HeadlessHost();
        var ended = new List<string>();
        var field = MakeField(host, ended);
        field.Interactable = false;
        host.Click(field);
        Assert.False(field.IsFocused);

        field.Interactable = true;
        host.Click(field);
        host.Type("Bo");
        // Ends the edit at once: no step runs before the checks, and the listener has already
        // received "Bo".
        field.Interactable = false;

        Assert.False(field.IsFocused);
        Assert.Equal(["Bo"], ended);
    }

    [Fact]
    public void SettingTextOrALimitCutsItToTheLimit()
    {
        using var host = new HeadlessHost();
        var field = MakeField(host, [], limit: 3);

        field.Text = "abcdef";
        Assert.Equal("abc", field.Text);
        field.CharacterLimit = 0;
        field.Text = "abcdef";
        // Lowering the limit cuts text already in the field, not only what is entered later.
        field.CharacterLimit = 2;

        Assert.Equal("ab", field.Text);
    }
}
