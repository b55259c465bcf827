/*
 * Drives the dialogue box through its continue button and through simulated time, reading the
 * visible text after each step. StartDialogue shows the first character at once and later ones
 * follow on game time, so the tests control both the time scale and the tick length. A counter on
 * the end event, shared by the tests' checks, catches an end that is missing or raised twice.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The typed dialogue: typing on game time, the continue button, the end event.</summary>
public sealed class DialogueTests : UiTest
{
    private readonly DialogueManager _dialogue;
    /// <summary>
    /// Counts end events instead of noting that one came, so a duplicate shows.
    /// </summary>
    private int _ends;

    public DialogueTests()
    {
        _dialogue = DialogueManager.Build(Canvas);
        _dialogue.OnDialogueEnd += () => _ends++;
    }

    /// <summary>
    /// The first sentence has eight characters and the second four; the length and timing checks
    /// below rely on this.
    /// </summary>
    private static DialogueSO Two() => new() { sentences = new[] { "欢迎来到灵石远征", "先选天赋" } };

    private string Shown => _dialogue.dialogueText!.Text;

    [Fact]
    public void Continue_completes_the_sentence_being_typed_then_advances_and_after_the_last_closes_with_one_end()
    {
        _dialogue.StartDialogue(Two());
        Tick();
        Assert.True(_dialogue.dialoguePanel!.ActiveSelf);
        Assert.True(_dialogue.isTyping);
        Assert.True(Shown.Length is > 0 and < 8, Shown);

        // While a sentence is being typed, the button completes it and stays on it. A further tap
        // is needed to advance.
        Tap(_dialogue.continueButton!);
        Assert.False(_dialogue.isTyping);
        Assert.Equal("欢迎来到灵石远征", Shown);

        Tap(_dialogue.continueButton!);
        Assert.Equal(1, _dialogue.currentSentenceIndex);
        Assert.True(_dialogue.isTyping);
        // Four characters at 0.05 s each: the first is there at once, the last comes at 0.15 s,
        // and typing ends at 0.2 s.
        RunFor(0.2f, 0.05f);
        Assert.Equal("先选天赋", Shown);
        Assert.False(_dialogue.isTyping);

        Tap(_dialogue.continueButton!);
        Assert.Equal(1, _ends);
        Assert.False(_dialogue.dialoguePanel.ActiveSelf);
        Assert.Null(_dialogue.currentDialogue);
        Assert.Equal("", Shown);

        // With no dialogue open, continuing must do nothing and raise no second end.
        _dialogue.OnContinue();
        Assert.Equal(1, _ends);
    }

    [Theory]
    [InlineData(1f, 1f / 60)]
    [InlineData(4f, 1f / 15)] // a long frame types every character that fell due in it
    public void Each_character_follows_the_last_after_typing_speed_seconds_of_game_time(float timeScale, float step)
    {
        World.Time.TimeScale = timeScale;
        _dialogue.StartDialogue(new DialogueSO { sentences = new[] { "一二三四五六七八" } });
        Assert.Equal("一", Shown);

        // Eight characters: the k-th comes at (k - 1) × 0.05 s, typing ends at 0.4 s of game time.
        double start = World.Time.TimePrecise;
        // Runs past the 0.4 s end, so the finished state is checked as well.
        while (World.Time.TimePrecise - start < 0.5)
        {
            Tick(step);
            double t = World.Time.TimePrecise - start;
            // At scale 4 a tick of 1/15 s is about 0.267 s of game time: 0.267 / 0.05 floors to 5,
            // plus the immediate first character makes 6. The small addition keeps a time a hair
            // under a multiple of 0.05 from counting one too few.
            int due = Math.Min(8, (int)Math.Floor(t / 0.05 + 1e-4) + 1);
            Assert.Equal(due, Shown.Length);
            // The last character comes at 0.35 s, yet typing lasts until 0.4 s, because its own
            // delay must also run out.
            Assert.Equal(t < 0.4 - 1e-4, _dialogue.isTyping);
        }

        Assert.Equal("一二三四五六七八", Shown);
    }

    [Fact]
    public void Typing_stops_while_the_game_is_paused()
    {
        _dialogue.StartDialogue(Two());
        World.Time.TimeScale = 0;
        // A full second of real time would be enough for the whole sentence. Only the character
        // shown by StartDialogue may be there.
        RunReal(1f);
        Assert.Equal("欢", Shown);
    }

    [Fact]
    public void A_colour_tag_comes_whole_with_the_character_after_it()
    {
        _dialogue.StartDialogue(new DialogueSO { sentences = new[] { "去<color=#E8C15A>天赋</color>" } });
        var seen = new List<string> { Shown };
        // The opening tag arrives together with 天, so a bare tag is never displayed. The closing
        // tag has no character after it and takes a step of its own, and the fourth step adds
        // nothing.
        for (int i = 0; i < 4; i++)
        {
            RunFor(0.05f, 0.05f);
            seen.Add(Shown);
        }

        Assert.Equal(new[] { "去", "去<color=#E8C15A>天", "去<color=#E8C15A>天赋", "去<color=#E8C15A>天赋</color>", "去<color=#E8C15A>天赋</color>" }, seen);
    }

    [Fact]
    public void A_new_dialogue_ends_the_one_in_progress_and_an_absent_one_is_refused_with_a_warning()
    {
        _dialogue.StartDialogue(Two());
        // Replacing a dialogue counts as the end of the first one. The panel stays open and the
        // index starts again at 0.
        _dialogue.StartDialogue(new DialogueSO { sentences = new[] { "第二段" } });
        Assert.Equal(1, _ends);
        Assert.Equal(0, _dialogue.currentSentenceIndex);
        Assert.True(_dialogue.dialoguePanel!.ActiveSelf);

        // A null dialogue logs the warning and raises no further end.
        _dialogue.StartDialogue(null);
        Assert.True(Logged.Has(LogLevel.Warning, "StartDialogue 传入的 DialogueSO 为空！"));
        Assert.Equal(1, _ends);
        Assert.Same(_dialogue, DialogueManager.Instance);
    }
}
