/*
 * Checks UiInputField through a small world of two fields on one canvas, built by Fields. Text
 * goes in through Type, Backspace and the Text property, while Enter and focus moves go through
 * w.Ui and are checked after a Step.
 */
using System.Text;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>Text fields: a limit in UTF-8 bytes, whole code points typed and deleted, Enter that submits.</summary>
public sealed class TextFieldTests
{
    private static (World World, UiInputField Field, UiInputField Other) Fields(int maxBytes = 64)
    {
        // Assigned inside the callback that builds the world; null! only satisfies the compiler
        // until then.
        UiInputField field = null!, other = null!;
        var w = TestWorlds.New(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            UiInputField Make(string name, float x)
            {
                var o = w.CreateObject(name);
                o.Transform.SetParent(canvas.Transform);
                o.AddComponent<UiRect>().SizeDelta = new System.Numerics.Vector2(400, 100);
                o.Require<UiRect>().AnchoredPosition = new System.Numerics.Vector2(x, 0);
                var f = o.AddComponent<UiInputField>();
                // The character limit is fixed at 64, so with the default byte limit, text outside
                // ASCII meets the byte limit first.
                f.MaxLength = 64;
                f.MaxBytes = maxBytes;
                return f;
            }
            field = Make("if_a", -300);
            other = Make("if_b", 300);
        });
        w.Step(1f / 60);
        return (w, field, other);
    }

    [Fact]
    public void A_field_holds_up_to_64_bytes_of_utf8_whatever_letters_they_are()
    {
        var (_, f, _) = Fields();
        // é takes 2 bytes, so 40 of them need 80 and only 32 fit in 64.
        f.Type(new string('é', 40));
        Assert.Equal(new string('é', 32), f.Text);
        Assert.Equal(64, Encoding.UTF8.GetByteCount(f.Text));

        f.Text = new string('a', 70);
        // Assigning Text is cut to the limit just as typing is.
        Assert.Equal(64, f.Text.Length);

        // 60 bytes, then an emoji of 4 fits exactly; nothing more does.
        f.Text = new string('a', 60);
        f.Type("😀b");
        Assert.Equal(new string('a', 60) + "😀", f.Text);
    }

    [Fact]
    public void A_code_point_above_the_basic_plane_is_typed_and_deleted_whole()
    {
        var (_, f, _) = Fields();
        // The emoji is two chars in UTF-16. One Backspace has to remove both, or half a pair would
        // stay behind.
        f.Type("sala 😀");
        Assert.Equal("sala 😀", f.Text);
        f.Backspace();
        Assert.Equal("sala ", f.Text);
        // Half of a pair on its own is no character.
        f.Type('\ud83d');
        Assert.Equal("sala ", f.Text);
    }

    [Fact]
    public void Enter_in_a_field_with_a_form_submits_it_and_in_one_without_moves_the_focus_on()
    {
        var (w, f, other) = Fields();
        int submitted = 0;
        f.OnSubmit(() => submitted++);
        // Typed into after a click: the first Enter submits at once.
        f.Focused = true;
        w.Ui.Submit();
        w.Step(1f / 60);
        Assert.Equal(1, submitted);
        Assert.Same(f, w.Ui.FocusedWidget);
        w.Ui.Submit();
        w.Step(1f / 60);
        Assert.Equal(2, submitted);

        // Only f has a submit handler. In the other field Enter moves the focus on instead, which
        // with two fields leads back to f and leaves the count at 2.
        w.Ui.Navigate(UiMove.Next);
        w.Step(1f / 60);
        Assert.Same(other, w.Ui.FocusedWidget);
        w.Ui.Submit();
        w.Step(1f / 60);
        Assert.Same(f, w.Ui.FocusedWidget);
        Assert.Equal(2, submitted);
    }
}
