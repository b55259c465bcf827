using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// The typed dialogue box: sentences appear a character at a time, <see cref="typingSpeed"/> seconds of
/// game time after each; the continue button first completes the sentence being typed, then moves to
/// the next, and after the last closes the box and raises <see cref="OnDialogueEnd"/> once. A long
/// frame types every character that fell due in it. Colour and bold tags come whole with the
/// character after them, so a half-typed sentence never shows a broken tag.
/// </summary>
public sealed class DialogueManager : Component
{
    public static DialogueManager? Instance => World.Current?.Services.Get<DialogueManager>();

    public GameObject? dialoguePanel;
    public UIText? dialogueText;
    public UIButton? continueButton;

    /// <summary>Shown while someone offers a way past the dialogue (<see cref="OfferSkip"/>).</summary>
    public KitButton? skipButton;
    public float typingSpeed = 0.05f;
    public DialogueSO? currentDialogue;
    public int currentSentenceIndex;
    public bool isTyping;

    private readonly List<int> _cuts = new();
    private string _sentence = "";
    private int _shown;
    private float _elapsed;
    private UIButton? _hookedContinue;
    private Action? _onSkip;

    public event Action? OnDialogueEnd;

    public void StartDialogue(DialogueSO? dialogue)
    {
        if (dialogue is null)
        {
            Log.Warning("StartDialogue 传入的 DialogueSO 为空！");
            return;
        }

        if (currentDialogue is not null)
        {
            EndDialogue();
        }

        currentDialogue = dialogue;
        currentSentenceIndex = 0;
        isTyping = false;
        dialoguePanel?.SetActive(true);
        TypeSentence(SentenceAt(0));
    }

    /// <summary>
    /// Shows the skip button for the dialogue in progress: a press runs <paramref name="onSkip"/>
    /// (null takes the offer back). The offer ends with the dialogue.
    /// </summary>
    public void OfferSkip(Action? onSkip)
    {
        _onSkip = currentDialogue is null ? null : onSkip;
        skipButton?.GameObject.SetActive(_onSkip is not null);
    }

    public void EndDialogue()
    {
        _onSkip = null;
        skipButton?.GameObject.SetActive(false);
        StopTyping();
        currentDialogue = null;
        currentSentenceIndex = 0;
        isTyping = false;
        dialoguePanel?.SetActive(false);
        if (dialogueText is not null)
        {
            dialogueText.Text = "";
        }

        OnDialogueEnd?.Invoke();
    }

    /// <summary>The continue button.</summary>
    public void OnContinue()
    {
        if (currentDialogue is null)
        {
            return;
        }

        if (isTyping)
        {
            StopTyping();
            SetText(_sentence);
            return;
        }

        currentSentenceIndex++;
        if (currentSentenceIndex < currentDialogue.sentences.Length)
        {
            TypeSentence(SentenceAt(currentSentenceIndex));
        }
        else
        {
            EndDialogue();
        }
    }

    /// <summary>The box over a canvas: a light dimmer, the panel at the bottom, the continue button.</summary>
    public static DialogueManager Build(GameObject canvas)
    {
        DialogueManager manager = null!;
        UiKit.Build(canvas, "Dialogue", go =>
        {
            go.GetComponent<RectTransform>()!.Stretch();
            manager = go.AddComponent<DialogueManager>();

            GameObject panel = UiKit.Node(go, "DialoguePanel");
            UiKit.Image(panel, "Dimmer", UiStyle.Dimmer with { A = 0.35f });
            UIImage box = UiKit.Panel(panel, "Box", new Vector2(1000, 460));
            box.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1000, 460));
            box.BorderColor = UiStyle.Accent.WithAlpha(0.6f);
            UIImage accent = UiKit.Image(box.GameObject, "Accent", UiStyle.Accent, 4);
            accent.RaycastTarget = false;
            accent.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(56, -44), new Vector2(8, 56));

            UIText text = UiKit.Body(box.GameObject, "Text", "", UiStyle.Text, TextAlign.Left);
            text.WordWrap = true;
            text.VAlign = TextVAlign.Top;
            text.Rect!.Stretch(88, 170, 56, 44);

            KitButton next = UiKit.Button(box.GameObject, "Continue", "继续", UiIcons.Continue, ButtonKind.Primary, new Vector2(280, 104));
            next.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(280, 104));
            KitButton skip = UiKit.Button(box.GameObject, "Skip", "跳过引导", UiIcons.Skip, ButtonKind.Ghost, new Vector2(260, 104));
            skip.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 104));
            skip.OnClick += () => manager._onSkip?.Invoke();
            skip.GameObject.SetActive(false);
            panel.AddComponent<UIFocusScope>().DefaultFocus = next.button;

            manager.dialoguePanel = panel;
            manager.skipButton = skip;
            manager.dialogueText = text;
            manager.continueButton = next.button;
            panel.SetActive(false);
        });
        return manager;
    }

    protected override void Awake()
    {
        World.Services.Set(this);
        Wire();
    }

    protected override void Start()
    {
        // Hidden at start, and fields set after waking are wired now.
        Wire();
        if (currentDialogue is null)
        {
            dialoguePanel?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_hookedContinue is not null)
        {
            _hookedContinue.OnClick -= OnContinue;
        }

        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    protected override void Update()
    {
        if (!isTyping)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        int count = _cuts.Count;
        if (typingSpeed <= 0 || _elapsed >= count * typingSpeed - 1e-5f)
        {
            isTyping = false;
            SetText(_sentence);
            return;
        }

        int due = Math.Min(count, (int)MathF.Floor(_elapsed / typingSpeed + 1e-4f) + 1);
        if (due != _shown)
        {
            _shown = due;
            SetText(_sentence[.._cuts[due - 1]]);
        }
    }

    private void Wire()
    {
        if (continueButton is null || ReferenceEquals(_hookedContinue, continueButton))
        {
            return;
        }

        if (_hookedContinue is not null)
        {
            _hookedContinue.OnClick -= OnContinue;
        }

        _hookedContinue = continueButton;
        _hookedContinue.OnClick += OnContinue;
    }

    private string SentenceAt(int index) => currentDialogue is { } d && index < d.sentences.Length ? d.sentences[index] ?? "" : "";

    private void TypeSentence(string sentence)
    {
        StopTyping();
        _sentence = sentence;
        Cut(sentence, _cuts);
        _elapsed = 0;
        isTyping = _cuts.Count > 0;

        // The first character comes at once; each one is followed by its wait.
        _shown = Math.Min(1, _cuts.Count);
        SetText(_shown > 0 ? sentence[.._cuts[0]] : "");
        if (!isTyping)
        {
            SetText(sentence);
        }
    }

    private void StopTyping() => isTyping = false;

    private void SetText(string text)
    {
        if (dialogueText is not null)
        {
            dialogueText.Text = text;
        }
    }

    /// <summary>Where the text may be cut after each visible character: tags before it come with it.</summary>
    internal static void Cut(string s, List<int> cuts)
    {
        cuts.Clear();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && s[i] == '<' && TagEnd(s, i) is int end)
            {
                i = end;
            }

            if (i >= s.Length)
            {
                break;
            }

            i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            cuts.Add(i);
        }
    }

    // The end of a markup tag the text widget understands, or null when '<' is a plain character.
    private static int? TagEnd(string s, int i)
    {
        int close = s.IndexOf('>', i + 1);
        if (close < 0)
        {
            return null;
        }

        string tag = s.Substring(i + 1, close - i - 1).Trim();
        bool known = tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || tag.Equals("/color", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase);
        return known ? close + 1 : null;
    }
}
