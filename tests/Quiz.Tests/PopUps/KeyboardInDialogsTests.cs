/*
 * Drives an open dialog by keyboard alone, both by typing digits and by moving the focus with Tab.
 * OpenGate shows a parent gate with a known sum, Keys sends the presses, and the tests read the
 * entry, the focused button and the number of passes. KeyboardFocus is ensured in the constructor,
 * before any dialog is built.
 */
using Engine2D;

namespace Quiz.Tests.PopUps;

public sealed class KeyboardInDialogsTests : IDisposable
{
    private readonly PopUpWorld _w = new();
    private readonly KeyboardFocus _focus;

    public KeyboardInDialogsTests()
    {
        _focus = KeyboardFocus.Ensure(_w.Engine);
    }

    public void Dispose() => _w.Dispose();

    private void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            _w.Key(k);
            _w.Idle(0.2f);
        }
    }

    /// <summary>
    /// The show asks a question of its own, so the known one is set after it: 5 + 7, answered by
    /// 12.
    /// </summary>
    private PopUp_ParentLock OpenGate(Action onPassed)
    {
        var gate = PopUpScenes.BuildParentLock(_w.Engine);
        _w.Frame();
        gate.ShowWithAction(_ => onPassed());
        _w.Idle(0.6f);
        gate.SetQuestion(5, 7);
        return gate;
    }

    [Fact]
    public void Digits_typed_on_the_gate_pass_it_and_backspace_clears()
    {
        int passed = 0;
        var gate = OpenGate(() => passed++);
        Keys(KeyCode.Digit1, KeyCode.Digit3);
        Assert.Equal("13", gate.decisionTxt!.text);
        // 13 is wrong, so Enter must do nothing; the 0.7 s wait is long enough for a hide and its
        // action to have shown up.
        Keys(KeyCode.Enter);
        _w.Idle(0.7f);
        Assert.Equal(0, passed);
        // A single Backspace empties the whole entry of two digits, not just the last one.
        Keys(KeyCode.Backspace);
        Assert.Equal("", gate.decisionTxt.text);
        // A first zero is locked on the keypad, and so it is for the key.
        Keys(KeyCode.Digit0, KeyCode.Digit1, KeyCode.Digit2);
        Assert.Equal("12", gate.decisionTxt.text);
        Keys(KeyCode.Enter);
        _w.Idle(0.7f);
        Assert.Equal(1, passed);
        Assert.False(PopUp_Controller.isPopUpOpen);
    }

    [Fact]
    public void Focus_stays_among_the_buttons_of_an_open_dialog_and_presses_them()
    {
        int passed = 0;
        var gate = OpenGate(() => passed++);
        // Collects the gate's whole object tree, so that focus on anything else fails the check
        // after each Tab.
        var inside = gate.gameObject.Subtree().ToHashSet();
        for (int i = 0; i < 14; i++)
        {
            Keys(KeyCode.Tab);
            Assert.Contains(_focus.Focused!.gameObject, inside);
        }
        // Type 12 by moving the ring onto the digits and pressing them.
        foreach (var digit in new[] { "1", "2" })
        {
            // The limit of 20 ends the search if the digit is never reached; the entry check after
            // the loop then fails instead of the test hanging.
            for (int i = 0; i < 20 && _focus.Focused!.gameObject.name != digit; i++) Keys(KeyCode.Tab);
            Keys(KeyCode.Space);
        }
        Assert.Equal("12", gate.decisionTxt!.text);
        // The apply button can take the focus only now: it is locked until the entry equals the
        // sum.
        for (int i = 0; i < 20 && _focus.Focused!.gameObject.name != "applyBtn"; i++) Keys(KeyCode.Tab);
        Assert.Equal("applyBtn", _focus.Focused!.gameObject.name);
        Keys(KeyCode.Enter);
        _w.Idle(0.7f);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void Locked_buttons_are_passed_over()
    {
        var gate = OpenGate(() => { });
        var seen = new HashSet<string>();
        // Twenty Tabs go round the usable buttons; collecting the names makes the check
        // independent of their order.
        for (int i = 0; i < 20; i++)
        {
            Keys(KeyCode.Tab);
            seen.Add(_focus.Focused!.gameObject.name);
        }
        // Nothing typed yet: zero and apply take no touch.
        Assert.DoesNotContain("0", seen);
        Assert.DoesNotContain("applyBtn", seen);
        Assert.Contains("5", seen);
    }
}
