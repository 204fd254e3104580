using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// The controller of the game scene: one picture, three questions, each driven by a chain of voice clips whose
/// lengths schedule the next step as a delayed call by name.
/// </summary>
public partial class Game_General : Component
{
    // Scene references.
    public BackGroundController script_BackGround = null!;
    public BackGroundController script_BackGround2 = null!;
    public SpriteRenderer controlPanelSprite = null!;
    public SpriteRenderer flySmileSprite = null!;
    public buttonsController buttonYes = null!;
    public buttonsController buttonNo = null!;
    public buttonsController buttonRepeat = null!;
    public buttonsController buttonBack = null!;
    public buttonsController buttonNext = null!;
    public Game_Text textGameLeft = null!;
    public Game_Text textGameRight = null!;
    public Game_Text textInformation = null!;
    public AudioController script_AudioController = null!;
    public Game_TextController script_Game_TextController = null!;

    public AudioClip? backGroundAudio;
    public AudioClip? waitAudio;

    public bool isButtonBackEnable = true;
    public bool isButtonNextEnable = true;
    public List<int> _list_question = new();
    public List<int> _list_answer = new();
    public int wrongCount;
    public int yesNoCount;
    public float yesNoDelay;
    public bool isWaitAudioPlay;
    public TextQuestionStruct? structTextQuestion;
    private bool _textsMissing;
    // What the question chain wants of the yes, no and repeat buttons; while the scene is being left they stay off.
    private bool _answerButtonsWanted;
    private bool _repeatWanted;
    // Back or next was accepted and the closing fade or the scene load is under way.
    private bool _leaving;
    private int _pictureBeforeNext;

    /// <summary>Text mode, unless the picture lacks written texts: then it is played with yes and no.</summary>
    private bool IsTextPlay => ConfigMain.IsTextMode && !_textsMissing;

    /// <summary>Picture number P.</summary>
    private static int P => ConfigMain.ISelectImg;
    /// <summary>Current question number Q.</summary>
    private int Q => _list_question.Count > 0 ? _list_question[^1] : 0;
    /// <summary>Current answer number A.</summary>
    private int A => _list_answer.Count > 0 ? _list_answer[^1] : 0;
    private static string L => ConfigMain.CurrentLanguages;

    /// <summary>The texts of the current question, asked once and kept until cleared.</summary>
    public TextQuestionStruct? StructTextQuestion
    {
        get
        {
            if (structTextQuestion is null)
            {
                structTextQuestion = script_Game_TextController.GetQuestion(P, Q);
                // No entry for this question: say so once per lookup and play on without written texts.
                if (structTextQuestion is null) Log.Error($"No question texts for picture {P}, question {Q}");
            }
            return structTextQuestion;
        }
        set => structTextQuestion = value;
    }

    public string QuestionClip => ContentNames.QuestionClip(P, Q, L);
    public string AnswerClip(int answer) => ContentNames.AnswerClip(P, Q, answer, L);
    public string VerdictClip => ContentNames.VerdictClip(P, Q, L);

    protected override void Awake()
    {
        backGroundAudio = Engine.Resources.LoadAudioClip(ContentNames.MainMusic);
        waitAudio = Engine.Resources.LoadAudioClip(ContentNames.WaitMusic);
        if (ConfigMain.VERSION_APP != APP_VERSION.EditionA)
        {
            int edition = (int)ConfigMain.VERSION_APP;
            Log.Info(edition.ToString(System.Globalization.CultureInfo.InvariantCulture));
            controlPanelSprite.SetSprite(GameSprites.Panel(ConfigMain.VERSION_APP));
        }
        SpriteTexturesController.ChangeAllTexturesInScene();
    }

    // Escape is the back key: it leaves the picture for the menu as the back button does.
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(KeyCode.Escape) && !PopUp_Controller.isPopUpOpen) OnButtonBack(buttonBack);
    }

    protected override void Start()
    {
        if (ConfigMain.IsTextMode) CheckTextsOfPicture();
        if (IsTextPlay) buttonRepeat.gameObject.SetActive(false);
        Engine.Busy.Stop();
        script_BackGround2.GenerateBg();

        script_BackGround.pngName = new[] { ContentNames.PictureName(P) };
        var pos = script_BackGround.transform.position;
        // The depth takes the previous vertical coordinate, as the layout has always done.
        script_BackGround.transform.position = new Vector3(pos.X, pos.Y, pos.Y);
        LayOutPicture(ConfigMain.CameraSize);
        ConfigMain.OnCameraSizeChanged += OnViewResized;
        // Reached by next, the list still holds the previous picture: keep only what this scene shows.
        SpriteTexturesController.RemoveTexturesNotShown();

        buttonYes.OnButtonClick = OnButtonYes;
        buttonNo.OnButtonClick = OnButtonNo;
        buttonRepeat.OnButtonClick = OnButtonRepeat;
        buttonBack.OnButtonClick = OnButtonBack;
        buttonNext.OnButtonClick = OnButtonNext;
        textGameLeft.script_buttonsController.OnButtonClick = OnLeftTextClick;
        textGameRight.script_buttonsController.OnButtonClick = OnRightTextClick;

        buttonYes.gameObject.SetActive(!IsTextPlay);
        buttonNo.gameObject.SetActive(!IsTextPlay);
        SetButtonEnable(false);

        wrongCount = 0;
        GenerateQuestion();
        GenerateAnswer();
        yesNoDelay = ConfigMain.IsManualMode ? 5.0f : 3.0f;
        CameraFadeController.CameraFadeOut(gameObject, nameof(StartVoice));
    }

    /// <summary>
    /// The picture fills the view above the control panel: H − 118 high at 60, or H − 236 at 120 in a view taller
    /// than the design. It is never wider than the view (a portrait window), so no part the question is about
    /// is cut off at the sides.
    /// </summary>
    private void LayOutPicture(Vector2 view)
    {
        float h = view.Y;
        float height = h > 768 ? h - 236 : h - 118;
        var texture = SpriteTexturesController.LoadTexture(ContentNames.Image(script_BackGround.pngName[0]));
        if (texture is not null && texture.height > 0 && view.X > 0)
            height = Math.Min(height, view.X * texture.height / texture.width);
        var pos = script_BackGround.transform.position;
        script_BackGround.transform.position = new Vector3(pos.X, h > 768 ? 120 : 60, pos.Z);
        script_BackGround.SetImgHeight(height);
        script_BackGround.GenerateBg();
    }

    private void OnViewResized(Vector2 view)
    {
        if (!this.Exists()) return;
        LayOutPicture(view);
    }

    protected override void OnDestroy() => ConfigMain.OnCameraSizeChanged -= OnViewResized;

    /// <summary>Without written texts for every question text mode has nothing to touch, so the picture is played with yes and no.</summary>
    private void CheckTextsOfPicture()
    {
        for (int q = 1; q <= 3; q++)
        {
            if (script_Game_TextController.GetQuestion(P, q) is not null) continue;
            _textsMissing = true;
            Log.Error($"No question texts for picture {P}, question {q}: the picture is played with yes and no");
            return;
        }
    }

    private float Play(VOICE_TYPE kind, float delay = 0, float volume = 1f) =>
        script_AudioController.PlaySoundEffect(kind, false, volume, delay);

    private float Play(string path, float delay = 0) =>
        script_AudioController.PlaySoundEffect(path, false, 1f, delay);

    public void StartVoice()
    {
        float l = Play(VOICE_TYPE.VOICE_LOOK);
        float t = Play(VOICE_TYPE.VOICE_THINK, l);
        Invoke(nameof(StartLevel), l + t);
    }

    public void StartLevel()
    {
        bool leftIsTrue = Engine.Random.Range(0, 100) > 50;
        var texts = StructTextQuestion;
        if (texts is not null)
        {
            (leftIsTrue ? textGameLeft : textGameRight).SetText(texts, true);
            (leftIsTrue ? textGameRight : textGameLeft).SetText(texts, false);
        }
        SetButtonNormal();
        float s = SayFullQuestion();
        yesNoCount = 0;
        Invoke(nameof(StartWait), s);
        ChangeToWaitSound();
    }

    public float SayFullQuestion()
    {
        float s = yesNoCount != 0 ? 0 : SayQuestion();
        SayAnswer(s + 1.0f);
        return s;
    }

    public float SayQuestion()
    {
        if (IsTextPlay) ShowQuestionText();
        return Play(QuestionClip);
    }

    public float SayAnswer(float delay)
    {
        float end;
        if (!IsTextPlay)
        {
            float e = Play(AnswerClip(A), delay);
            end = e + delay;
        }
        else
        {
            end = SayTextAnswers(delay);
        }
        CancelInvoke(nameof(YesOrNo));
        Invoke(nameof(YesOrNo), end + yesNoDelay);
        return end;
    }

    public void StartWait()
    {
        SetButtonEnable(true);
        ImgAnimation(buttonNo)?.Play();
        ImgAnimation(buttonYes)?.Play();
        TextGeneration();
    }

    public void SetButtonEnable(bool flag)
    {
        _answerButtonsWanted = flag;
        _repeatWanted = flag;
        ApplyButtons();
    }

    private void SetRepeatEnable(bool flag)
    {
        _repeatWanted = flag;
        ApplyButtons();
    }

    private void ApplyButtons()
    {
        buttonNo.IsEnable = _answerButtonsWanted && !_leaving;
        buttonRepeat.IsEnable = _repeatWanted && !_leaving;
        buttonYes.IsEnable = _answerButtonsWanted && !_leaving;
    }

    public void YesOrNo()
    {
        CancelInvoke(nameof(YesOrNo));
        bool picture = !IsTextPlay;
        if (!ConfigMain.IsManualMode && picture) yesNoCount = 1;
        if (yesNoCount == 0)
        {
            Play(IsTextPlay ? VOICE_TYPE.OR_TEXT : VOICE_TYPE.VOICE_YES_NO);
            yesNoCount++;
            Invoke(nameof(YesOrNo), yesNoDelay + 1.0f);
            return;
        }
        if (ConfigMain.IsManualMode)
        {
            OnButtonRepeat(buttonRepeat);
            yesNoCount = 0;
            return;
        }
        if (!picture) return;

        SetButtonEnable(false);
        StopImgAnimations();
        if (_list_answer.Count >= 3)
        {
            yesNoCount = 0;
            ChangeToBgSound();
            float y = Play(VOICE_TYPE.VOICE_YES);
            EndQuestion(y + 0.5f);
        }
        else
        {
            GenerateAnswer();
            SetButtonNormal();
            float e = SayAnswer(0);
            Invoke(nameof(StartWait), e);
            ChangeToWaitSound();
        }
    }

    public void GenerateQuestion()
    {
        int n = 1;
        while (_list_question.Contains(n)) n++;
        _list_question.Add(n);
    }

    public void GenerateAnswer()
    {
        if (_list_answer.Count >= 3) return;
        int a;
        do { a = Engine.Random.Range(1, 4); } while (_list_answer.Contains(a));
        _list_answer.Add(a);
    }

    public void EndQuestion(float delay)
    {
        string verdict = VerdictClip;
        _list_answer = new List<int>();
        float v = Play(verdict, delay);
        float t = v + delay;
        if (_list_question.Count >= 3)
        {
            t += 0.5f;
            var p = buttonNext.transform.position;
            Tween.MoveTo(buttonNext.gameObject, new Vector3(p.X, ViewAnchor.FromBottom(-145), p.Z), 0.5f).Axes(false, true, false)
                .Delay(t).Ease(EaseType.easeInOutBack);
            if (!ConfigMain.IsManualMode) Invoke(nameof(OnButtonNextAuto), t + 5.0f);
        }
        else
        {
            GenerateQuestion();
            GenerateAnswer();
            Invoke(nameof(StartLevel), t + 0.5f);
        }
    }

    public void ChangeToWaitSound()
    {
        Log.Info("ChangeToWaitSound = " + (isWaitAudioPlay ? "True" : "False"));
        if (!isWaitAudioPlay)
        {
            ChangeMusic(0.5f, waitAudio);
            isWaitAudioPlay = true;
        }
    }

    public void ChangeToBgSound()
    {
        Log.Info("ChangeToBgSound = " + (isWaitAudioPlay ? "True" : "False"));
        ReturnToMainMusic();
    }

    private void ReturnToMainMusic()
    {
        if (!isWaitAudioPlay) return;
        ChangeMusic(0.2f, backGroundAudio);
        isWaitAudioPlay = false;
    }

    // The music switch is the parent's choice: with it off neither piece is started or faded in. While the scene is
    // left the main music plays; the flag still follows the chain, so a refused load can bring the waiting music back.
    private void ChangeMusic(float time, AudioClip? clip)
    {
        if (ConfigMain.IsPlayMusic && !_leaving) script_AudioController.ChangeBgMusic(time, clip);
    }

    public void OnButtonRepeat(buttonsController button)
    {
        if (IsTextPlay) script_AudioController.StopPlayAll();
        ReturnToMainMusic();
        CancelInvoke(nameof(YesOrNo));
        // The repeat's own StartWait arms the automatic choice again, 7 s after the question is said anew.
        CancelInvoke(nameof(OnTextClickModeAuto));
        yesNoCount = 0;
        SetButtonEnable(false);
        StopImgAnimations();
        StartLevel();
    }

    public void OnButtonBack(buttonsController button)
    {
        if (!isButtonBackEnable) return;
        // The main music, without clearing the chain's flag (see ChangeMusic).
        if (isWaitAudioPlay && ConfigMain.IsPlayMusic) script_AudioController.ChangeBgMusic(0.2f, backGroundAudio);
        isButtonBackEnable = false;
        isButtonNextEnable = false;
        // The chain goes on during the fade; the buttons stay off whatever it asks, until the load or its refusal.
        _leaving = true;
        ApplyButtons();
        CameraFadeController.CameraFadeIn(gameObject, nameof(OnMainMenu));
    }

    public void OnButtonNext(buttonsController button)
    {
        if (!isButtonNextEnable) return;
        CancelInvoke(nameof(OnButtonNextAuto));
        isButtonBackEnable = false;
        isButtonNextEnable = false;
        _leaving = true;
        SetButtonEnable(false);
        _pictureBeforeNext = ConfigMain.ISelectImg;
        ConfigMain.ISelectImg = ConfigMain.ISelectImg + 1;
        CameraFadeController.CameraFadeIn(gameObject, nameof(OnNextLevel));
    }

    public void OnButtonNextAuto() => OnButtonNext(buttonNext);

    public void OnMainMenu()
    {
        Engine.Busy.SetStyle(BusyIndicatorStyle.LargeInverted);
        Engine.Busy.Start();
        if (!Engine.Scenes.LoadScene(QuizScenes.MainMenu))
        {
            LoadRefused();
            return;
        }
        // The load runs at the end of this frame; the images go only once it is sure to happen.
        SpriteTexturesController.removeAllTextures();
    }

    public void OnNextLevel()
    {
        Engine.Busy.SetStyle(BusyIndicatorStyle.LargeInverted);
        if (Engine.Scenes.LoadScene(QuizScenes.Game)) return;
        ConfigMain.ISelectImg = _pictureBeforeNext;
        LoadRefused();
        if (!ConfigMain.IsManualMode) Invoke(nameof(OnButtonNextAuto), 5.0f);
    }

    /// <summary>The scene stays: it goes back to the state the question chain has it in, as if back or next had not
    /// been pressed (buttons, waiting music, both navigation buttons, a clear view).</summary>
    private void LoadRefused()
    {
        Engine.Busy.Stop();
        isButtonBackEnable = true;
        isButtonNextEnable = true;
        _leaving = false;
        ApplyButtons();
        if (isWaitAudioPlay) ChangeMusic(0.5f, waitAudio);
        CameraFadeController.CameraFadeOut();
    }

    private static SpriteAnimator? ImgAnimation(buttonsController button) =>
        button.transform.Find("img")?.gameObject.GetComponent<SpriteAnimator>();

    private static SpriteRenderer? Label(buttonsController button) =>
        button.transform.Find("text")?.gameObject.GetComponent<SpriteRenderer>();

    private void StopImgAnimations()
    {
        ImgAnimation(buttonNo)?.Stop();
        ImgAnimation(buttonYes)?.Stop();
    }
}
