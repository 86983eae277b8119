using Rupawira.Engine;
using Rupawira.Game;
using Rupawira.Media;
using Rupawira.Shell;
using Rupawira.TextFx;

namespace Rupawira.Scenes;

/// The two game scenes: "tes rupawira" (run by gameControl) and "rupawira" (run by GameControl). One builder lays
/// out both; the controller variant is its only difference. Draw order is creation order: the start menu, the
/// question menu and its help panel, the identity panel, the scan panel, the five result panels, the camera panel,
/// and on top the incomplete-identity dialog.
public static class GameScenes
{
    public static void BuildTesRupawira(Scene scene) => Build<gameControl>(scene, AdsContent.TesRupawira);

    public static void BuildRupawira(Scene scene) => Build<GameControl>(scene, AdsContent.Rupawira);

    private const float SlideSeconds = 0.45f;
    private const int NameFieldLimit = 40;

    // What a game scene is built with that is made on first use (pictures drawn, every synthesised sound): made
    // ahead on workers while the start scene shows, the game scene's first frame (and the menu's music) need not
    // make them.
    private static readonly string[] PicturesMadeAhead =
        { WebCam.PlaceholderKey, "faceGuide", "faceMask331x331", ShaderTransperent.TextureKey, ResultTables.PlaceholderCelebrityKey };

    /// Starts making the game scenes' pictures and sounds on workers.
    public static void MakeAhead(GameEngine engine)
    {
        foreach (var key in PicturesMadeAhead) engine.LoadInBackground<Sprite>(key, static _ => { });
        foreach (var key in Rupawira.Content.SoundSynth.Keys) engine.LoadInBackground<AudioClip>(key, static _ => { });
    }

    /// The names of the result panels' leave buttons, by question id (questions 3 and 4 share a panel).
    public static string LeaveButtonOf(int questionId) => questionId switch
    {
        1 => "btnKeluarHasil",
        2 => "btnKeluarHasilJodoh",
        3 or 4 => "btnKeluarHasilPemeran",
        5 => "btnKeluarHasilProfesi",
        6 => "btnKeluarHasilFtv",
        _ => throw new ArgumentOutOfRangeException(nameof(questionId)),
    };

    /// The names of the result panels' share buttons, by question id.
    public static string ShareButtonOf(int questionId) => LeaveButtonOf(questionId).Replace("btnKeluar", "btnBagikan");

    /// <paramref name="buildAds"/> puts the scene's ad controller in and returns what a result's leave button calls.
    private static void Build<T>(Scene scene, Func<GameObject, Action> buildAds) where T : GameControllerBase, new()
    {
        var engine = scene.Engine;
        var res = engine.Resources;
        var root = UiKit.Root(scene);
        var background = UiKit.Background(root, engine).GameObject;
        var frame = UiKit.Panel(root, "neonFrame", 0, 0, Canvas.Width - 40, Canvas.Height - 40, Color.Clear, 48, UiKit.Cyan.WithAlpha(0.35f), 3);
        frame.GetComponent<Image>()!.RaycastTarget = false;

        // The controller's object: the controller, the dialog narration, the animation-event relay, and its three
        // sounds in the order the relay and the controller expect: music, window open, window close.
        var controllerObject = root.CreateChild("GameControlGO");
        var controller = controllerObject.AddComponent<T>();
        controllerObject.AddComponent<MtTextDialog>();
        controllerObject.AddComponent<NarrationQueue>();
        controllerObject.AddComponent<AnimControl>();
        AddSound(controllerObject, res, "music/background", loop: true);
        AddSound(controllerObject, res, "sfx/windowOpen");
        AddSound(controllerObject, res, "sfx/windowClose");
        var leaveResult = buildAds(root);

        var placeholder = res.Load<Sprite>("TexPlaceHolder331x331");

        // The back-to-menu dialog is built last, to be drawn over everything; what opens it is built before.
        BackToMenu? back = null;
        Action openBack = () => back?.Open();
        BuildTitle(root, res, openBack);
        BuildVoices(root);
        controller.textGO = UiKit.Label(root, "txtStatus", "", 0, 905, 1000, 60, 26, FontKind.Mono, UiKit.Muted).GameObject;

        BuildStartMenu(root, res, controller, openBack);
        var waitNotice = BuildQuestionMenu(root, controller, openBack);
        // After a result (and its ad) the question menu is 2 s away: the screen says so from the first moment.
        controller.QuizReset += () => waitNotice.Show("Kembali ke pilihan pertanyaan", GameControllerBase.QuestionMenuDelay, fadeInFrom: 0);
        BuildHowToPlay(root, controller);
        Text? missingLine = null;
        BuildIdentityPanel(root, res, controller, placeholder, openBack, () =>
        {
            // The dialog that refuses LANJUT says what is missing; a complete identity waits for the scan panel.
            if (MissingIdentity(controller) is { } missing)
            {
                if (missingLine is not null) missingLine.Value = missing;
                return false;
            }
            waitNotice.Show("Memulai pemindaian", GameControllerBase.ScanPanelDelay);
            return true;
        });
        var scanPhoto = BuildScanPanel(root, res, controller, placeholder);
        var (results, squares) = BuildResultPanels(root, controller, placeholder, leaveResult, openBack);
        // What a shared result shows: the background and frame behind the result card in front.
        ShareCard.Build(root, background, frame, squares);

        var cameraObject = scene.CreateObject("Main Camera");
        var webCam = cameraObject.AddComponent<WebCam>();
        webCam.imgFotoGO = controller.imgFotoGO;
        webCam.imgFotoScanGO = scanPhoto;
        webCam.imgFotoHasilGO = results.Hasil;
        webCam.imgFotoHasilGOJodoh = results.Jodoh;
        webCam.imgFotoHasilGOPemeran = results.Pemeran;
        webCam.imgFotoHasilGOProfesi = results.Profesi;
        webCam.imgFotoHasilGOFtv = results.Ftv;
        CameraPanelContent.Build(root, webCam, controller.btnImagePicker);
        if (controller is gameControl) controller.webCamScript = webCam;

        AdsContent.BannerLayer(root);
        missingLine = BuildIncompleteDialog(root);

        // Only the capital-G controller has the exit dialog's operations: its scene gets the dialog and a button.
        if (controller is GameControl withExit)
        {
            UiKit.Button(root.FindChild("menuStartGo")!, "btnKeluarGame", "Keluar", 320, -520, 190, 76, withExit.btnKeluar, UiKit.Amber, 32, filled: false);
            ExitDialogContent.Build(root, withExit.nilai, withExit.keluar_app, withExit.btnDialogKeluarClose);
        }

        PrankPanelContent.Build(root, titleName: "txtPilihPertanyaan");
        back = ExitDialogContent.BuildBackToMenu(root);
        // Escape is the phone's back key: behind every panel and dialog it asks whether to go back to the menu.
        root.AddComponent<FocusScope>().Cancel = openBack;
    }

    /// Makes a panel its own focus group, so the keyboard starts on its own widgets (on startOn, when given) and
    /// not on the header's back button; Escape on it asks whether to go back to the menu, as behind it.
    private static void PanelScope(GameObject panel, Action openBack, Component? startOn = null)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.Cancel = openBack;
        scope.StartOn = startOn;
    }

    private static AudioSource AddSound(GameObject go, ResourceStore res, string key, bool loop = false)
    {
        var source = go.AddComponent<AudioSource>();
        source.Clip = res.Load<AudioClip>(key);
        source.Loop = loop;
        return source;
    }

    // The header sits above the background's header rule; the back button stands beside its text, not on it.
    private static void BuildTitle(GameObject root, ResourceStore res, Action openBack)
    {
        var title = UiKit.Box(root, "judulApp", 0, -868, 1000, 120);
        title.AddComponent<MatrixText>().LaunchOnStart = true;
        AddSound(title, res, "sfx/typing");
        var text = UiKit.Label(title, "txtJudul", "TES RUPAWIRA PRANK", 0, 0, 1000, 120, 66, FontKind.Mono, UiKit.Cyan);
        text.Wrap = false;
        text.Shadow = true;
        UiKit.Button(root, "btnKembali", "←", -442, -868, 96, 96, openBack, UiKit.Cyan, 52, filled: false);
    }

    private static void BuildStartMenu(GameObject root, ResourceStore res, GameControllerBase controller, Action openBack)
    {
        var menu = UiKit.Panel(root, "menuStartGo", 0, 40, 900, 1180, UiKit.Card, 48, UiKit.Cyan);
        AddSound(menu, res, "sfx/beep");
        UiKit.Picture(menu, "logoRupawira", 0, -290, 520, 520, res.Load<Sprite>("logo/rupawira"));
        UiKit.Label(menu, "txtSambutan", "Pindai wajahmu dan temukan siapa kembaranmu!", 0, 80, 780, 150, 44, color: UiKit.Ink);
        UiKit.Label(menu, "txtCatatan", "Hanya untuk hiburan", 0, 190, 780, 60, 30, FontKind.Mono, UiKit.Muted);
        var start = UiKit.Button(menu, "btnMulai", "MULAI", 0, 390, 620, 190, controller.btnStarKuis_in, UiKit.Magenta, 84);
        PanelScope(menu, openBack, startOn: start);

        // The start menu leaves with a beep, and its last frame brings the question menu in.
        var animator = UiKit.SlideInOut(menu);
        animator.AddClip("out", UiKit.SlideOutClip(menu, seconds: SlideSeconds).Event(0, "soundBeep", target: "GameControlGO")
            .Event(SlideSeconds, "startGameAnimEvent", target: "GameControlGO"));
        menu.SetActive(true);
    }

    private static WaitNotice BuildQuestionMenu(GameObject root, GameControllerBase controller, Action openBack)
    {
        var preparing = BuildWaitNotice(root, openBack);
        var menu = UiKit.Panel(root, "menuBaru", 0, 60, 960, 1520, UiKit.Card, 48, UiKit.Magenta);
        UiKit.Label(menu, "txtPilihPertanyaan", "PILIH PERTANYAAN", 0, -660, 880, 110, 58, FontKind.Mono, UiKit.Magenta);
        var played = menu.AddComponent<PlayedQuestions>();
        for (var id = 1; id <= 6; id++)
        {
            var questionId = id;
            var button = UiKit.Button(menu, "btnPertanyaan" + id, ResultTables.QuestionText(id)!, 0, -480 + (id - 1) * 175, 860, 150,
                () => controller.pilihPertanyaan(questionId), id % 2 == 0 ? UiKit.Magenta : UiKit.Cyan, 42);
            button.OnClicked(() => preparing.Show("Menyiapkan pemindai wajah", GameControllerBase.IdentityPanelDelay));
            var caption = button.GameObject.FindChild("btnPertanyaan" + id + "Caption")!.GetComponent<Text>()!;
            caption.MinFontSize = 22;
            played.Add(questionId, button, caption);
        }
        UiKit.Button(menu, "btnCaraMain", "Cara Main", 0, 640, 380, 110, controller.btnStarPertanyaan_in, UiKit.Lime, 40, filled: false);
        UiKit.SlideInOut(menu);
        PanelScope(menu, openBack);
        return preparing;
    }

    // While the identity panel is on its way (7 s after a question is chosen) and the scan panel after LANJUT
    // (2 s), the screen says what is going on instead of standing empty or still.
    private static WaitNotice BuildWaitNotice(GameObject root, Action openBack)
    {
        var line = UiKit.Label(root, "txtMenyiapkan", "", 0, 0, 900, 120, 46, FontKind.Mono, UiKit.Cyan);
        line.Wrap = false;
        var notice = line.GameObject.AddComponent<WaitNotice>();
        PanelScope(line.GameObject, openBack);
        notice.line = line;
        var track = UiKit.Panel(line.GameObject, "barMenyiapkan", 0, 110, 560, 14, UiKit.Night.WithAlpha(0.8f), 7, UiKit.Cyan.WithAlpha(0.5f), 2);
        notice.barFill = UiKit.Panel(track, "barMenyiapkanIsi", 0, 0, 0, 14, UiKit.Cyan, 7);
        line.GameObject.SetActive(false);
        return notice;
    }

    /// The steps of "Cara Main", one numbered line each.
    public static readonly string[] HowToPlaySteps =
    {
        "Pilih salah satu pertanyaan.",
        "Ketik namamu dan pilih jenis kelamin.",
        "Ambil foto wajahmu dengan kamera atau dari galeri.",
        "Tekan LANJUT dan tunggu pemindaian selesai.",
        "Lihat hasilnya, lalu coba pertanyaan lain!",
    };

    // A dialog over the question menu, below its heading so the menu stays recognisable under the dim; each step's
    // text hangs beside its number, so a wrapped line starts under the text, not under the number.
    private static void BuildHowToPlay(GameObject root, GameControllerBase controller)
    {
        const float Top = -340, StepHeight = 150, NumberWidth = 70, TextWidth = 700;
        var panel = UiKit.Panel(root, "pnlPilihanPertanyaan", 0, 150, 900, 1240, UiKit.CardLight, 48, UiKit.Lime);
        UiKit.Label(panel, "txtJudulCaraMain", "CARA MAIN", 0, -530, 800, 110, 60, FontKind.Mono, UiKit.Lime);
        var left = -(NumberWidth + TextWidth) / 2;
        for (var i = 0; i < HowToPlaySteps.Length; i++)
        {
            var y = Top + i * StepHeight;
            var number = UiKit.Label(panel, "txtCaraMainNomor" + (i + 1), (i + 1) + ".", left + NumberWidth / 2, y, NumberWidth, StepHeight, 42,
                FontKind.SansBold, UiKit.Lime, TextAnchor.UpperLeft);
            number.Wrap = false;
            var step = UiKit.Label(panel, "txtCaraMain" + (i + 1), HowToPlaySteps[i], left + NumberWidth + TextWidth / 2, y, TextWidth, StepHeight, 42,
                align: TextAnchor.UpperLeft);
            step.LineSpacing = 1.3f;
            step.MinFontSize = 30;
        }
        UiKit.Button(panel, "btnTutupCaraMain", "Tutup", 0, 490, 420, 130, controller.btnPilihPertanyaanClose, UiKit.Lime, 52);
        UiKit.SlideInOut(panel);
        UiKit.Modal(panel, controller.btnPilihPertanyaanClose);
    }

    /// The line of the incomplete-identity dialog for what the go-on check will find missing, or null when nothing is.
    public static string? MissingIdentity(GameControllerBase controller)
    {
        var missing = new List<string>(3);
        if (!controller.statusNama) missing.Add("nama");
        if (!controller.statusGender) missing.Add("jenis kelamin");
        if (!controller.statusFoto) missing.Add("foto wajah");
        return missing.Count switch
        {
            0 => null,
            1 => $"Yang belum diisi: {missing[0]}.",
            2 => $"Yang belum diisi: {missing[0]} dan {missing[1]}.",
            _ => $"Yang belum diisi: {missing[0]}, {missing[1]}, dan {missing[2]}.",
        };
    }

    /// <paramref name="beforeGoingOn"/> runs as LANJUT is pressed, before the controller checks the identity, and
    /// says whether the identity is complete.
    private static void BuildIdentityPanel(GameObject root, ResourceStore res, GameControllerBase controller, Sprite? placeholder, Action openBack,
        Func<bool> beforeGoingOn)
    {
        var panel = UiKit.Panel(root, "pnlIdentitas", 0, 60, 960, 1520, UiKit.Card, 48, UiKit.Cyan);
        AddSound(panel, res, "sfx/panelOpen");
        UiKit.Label(panel, "txtJudulIdentitas", "IDENTITAS", 0, -660, 880, 100, 58, FontKind.Mono, UiKit.Cyan);

        var guide = UiKit.Picture(panel, "imgUser", 0, -390, 380, 380, res.Load<Sprite>("faceGuide"));
        guide.Color = UiKit.Cyan.WithAlpha(0.6f);
        controller.imgUser = guide.GameObject;
        var preview = UiKit.Picture(panel, "imgFoto", 0, -390, 360, 360, placeholder);
        preview.GameObject.SetActive(false);
        controller.imgFotoGO = preview.GameObject;

        UiKit.Label(panel, "txtLabelNama", "Nama", -330, -150, 200, 60, 36, color: UiKit.Muted, align: TextAnchor.MiddleLeft);
        var fieldObject = UiKit.Panel(panel, "inputNama", 0, -60, 860, 120, UiKit.Night.WithAlpha(0.85f), 24, UiKit.Cyan, 3);
        var field = fieldObject.AddComponent<InputField>();
        field.Placeholder = "Ketik namamu di sini...";
        field.CharacterLimit = NameFieldLimit;
        field.FontSize = 46;
        field.OnValueChanged(controller.simpanUserName);
        controller.inputField = field;

        var group = new ToggleGroup();
        var male = GenderToggle(panel, "toggle1", "Laki-laki", -215, 110, group);
        male.OnValueChanged(v => { if (v) controller.simpanUserGenderTg_Lk(false); });
        var female = GenderToggle(panel, "toggle2", "Perempuan", 215, 110, group);
        female.OnValueChanged(v => { if (v) controller.simpanUserGenderTg_P(false); });

        UiKit.Button(panel, "btnKamera", "KAMERA", -215, 300, 400, 120, controller.PnlKamera_In, UiKit.Cyan, 44);
        UiKit.Button(panel, "btnGaleri", "GALERI", 215, 300, 400, 120, controller.btnImagePicker, UiKit.Cyan, 44, filled: false);
        // From the second quiz of a run: the last quiz's name, gender and photo in one press.
        var previous = panel.AddComponent<PreviousIdentity>();
        previous.controller = controller;
        previous.male = male;
        previous.female = female;
        previous.button = UiKit.Button(panel, PreviousIdentity.ButtonName, "Pakai identitas sebelumnya", 0, 432, 700, 84, previous.Use,
            UiKit.Lime, 36, filled: false).GameObject;
        UiKit.Button(panel, "btnLanjut", "LANJUT", 0, 610, 620, 160, () =>
        {
            var complete = beforeGoingOn();
            controller.simpanIdentitas();
            controller.pnlIdentitas_Out();
            if (complete) previous.Remember();
        }, UiKit.Magenta, 66);
        UiKit.SlideInOut(panel);
        PanelScope(panel, openBack);
    }

    /// A gender choice: an outlined pill with a dot that lights up while it is on.
    private static Toggle GenderToggle(GameObject parent, string name, string caption, float x, float y, ToggleGroup group)
    {
        var go = UiKit.Panel(parent, name, x, y, 400, 120, UiKit.Night.WithAlpha(0.6f), 60, UiKit.Cyan, 3);
        UiKit.Panel(go, name + "Ring", -140, 0, 56, 56, Color.Clear, 28, UiKit.Cyan, 4).GetComponent<Image>()!.RaycastTarget = false;
        var check = UiKit.Panel(go, name + "Check", -140, 0, 34, 34, UiKit.Lime, 17);
        check.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(go, name + "Caption", caption, 40, 0, 260, 90, 42, align: TextAnchor.MiddleLeft).Wrap = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.Group = group;
        check.SetActive(false);
        return toggle;
    }

    /// The scan panel: name, question and status lines over the photo with a laser sweep. Returns its photo slot.
    private static GameObject BuildScanPanel(GameObject root, ResourceStore res, GameControllerBase controller, Sprite? placeholder)
    {
        var panel = UiKit.Panel(root, "pnlScan", 0, 40, 1000, 1600, UiKit.Night.WithAlpha(0.96f), 48, UiKit.Lime);
        AddSound(panel, res, "sfx/scanner");
        ScanLine(panel, "NamaUserScan", -640, 100, 54, UiKit.Cyan);
        ScanLine(panel, "PertanyaanScan", -510, 140, 40, UiKit.Ink);

        UiKit.Panel(panel, "bingkaiScan", 0, -20, 680, 680, Color.Clear, 12, UiKit.Lime.WithAlpha(0.8f), 4).GetComponent<Image>()!.RaycastTarget = false;
        var photo = UiKit.Picture(panel, "imgFotoScan", 0, -20, 640, 640, placeholder);
        controller.imgFotoScanGO = photo.GameObject;
        var overlay = UiKit.Box(panel, "goku", 0, -20, 640, 640);
        overlay.AddComponent<MeshRenderer>();
        overlay.AddComponent<ShaderTransperent>();
        // The overlay starts with the scan; its texture is made on a worker before then.
        root.Engine.LoadInBackground<Texture2D>(ShaderTransperent.TextureKey, _ => { });

        var laserObject = UiKit.Box(panel, "laser", 0, -20, 640, 640);
        laserObject.AddComponent<LineRenderer>().Color = UiKit.Magenta;
        var laser = laserObject.AddComponent<laserScript>();
        laser.startPoint = UiKit.Box(laserObject, "laserStart", -330, -330, 8, 8);
        laser.endPoint = UiKit.Box(laserObject, "laserEnd", 330, -330, 8, 8);
        // The scan looks at the face: the laser's area fitted to it, and marks that land on its features.
        var faceScan = panel.AddComponent<FaceScan>();
        faceScan.laserArea = laserObject;
        faceScan.photo = photo.GameObject;
        GameObject Mark(string name, Color color)
        {
            var mark = UiKit.Panel(panel, name, 0, 0, 34, 34, Color.Clear, 17, color, 4);
            mark.GetComponent<Image>()!.RaycastTarget = false;
            return mark;
        }
        faceScan.tandaMataKanan = Mark("tandaMataKanan", UiKit.Cyan);
        faceScan.tandaMataKiri = Mark("tandaMataKiri", UiKit.Cyan);
        faceScan.tandaHidung = Mark("tandaHidung", UiKit.Amber);
        faceScan.tandaMulut = Mark("tandaMulut", UiKit.Magenta);

        ScanLine(panel, "textStatusScan", 420, 100, 50, UiKit.Lime);
        UiKit.Label(panel, "txtCatatanScan", "Jangan bergerak, wajahmu sedang dipindai", 0, 560, 900, 70, 32, FontKind.Mono, UiKit.Muted);

        // Comes in and starts typing the name, the question and the ready line (each on its own voice, so they
        // decode side by side), then starts the scan by itself.
        var animator = UiKit.SlideInOut(panel);
        animator.AddClip("in", UiKit.SlideInClip(panel, seconds: SlideSeconds)
            .Event(0.45f, "Queue", "namaScan", target: NameVoice)
            .Event(0.5f, "Queue", "txtPertanyaanScan", target: QuestionVoice)
            .Event(0.55f, "Queue", "siapScan", target: StatusVoice)
            .Event(0.6f, "scanStart", target: "GameControlGO"));

        // The scan: status lines while the laser sweeps down and up over the photo, each after the line before it
        // has settled; the panel fades away as the result panel comes in, since nothing else sends it out.
        float[] sweep = { -330, 330, -330, 330, -330, 330 };
        var sweepKeys = new Keyframe[sweep.Length + 1];
        sweepKeys[0] = new Keyframe(0, -330);
        for (var i = 0; i < sweep.Length; i++) sweepKeys[i + 1] = new Keyframe(0.2f + (i + 1) * 1.25f, -sweep[i], Ease.InOutQuad);
        var proses = new AnimationClip("pnlScan proses")
            .Track(AnimatedProperty.Active, new Keyframe(0, 1, Ease.Step), new Keyframe(8.2f, 0, Ease.Step))
            .Track(AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(7.7f, 1), new Keyframe(8.2f, 0, Ease.Linear))
            .Track("laserStart", AnimatedProperty.PositionY, sweepKeys)
            .Track("laserEnd", AnimatedProperty.PositionY, sweepKeys)
            .Event(0f, "ikutiWajah", target: "pnlScan")
            .Event(2.2f, "tandaiMata", target: "pnlScan")
            .Event(3.9f, "tandaiHidung", target: "pnlScan")
            .Event(5.1f, "tandaiMulut", target: "pnlScan")
            .Event(1.5f, "Queue", "ambilDataScan", target: StatusVoice)
            .Event(3.5f, "Queue", "analisaScan", target: StatusVoice)
            .Event(5.5f, "Queue", "pencocokanScan", target: StatusVoice);
        animator.AddClip("proses", proses);
        return photo.GameObject;
    }

    private static Text ScanLine(GameObject panel, string name, float y, float height, float size, Color color)
    {
        var line = UiKit.Label(panel, name, "", 0, y, 920, height, size, FontKind.Mono, color);
        line.MinFontSize = 14;
        return line;
    }

    private readonly record struct PhotoSlots(GameObject Hasil, GameObject Jodoh, GameObject Pemeran, GameObject Profesi, GameObject Ftv);

    private static (PhotoSlots, ShareCard.SquareParts[]) BuildResultPanels(GameObject root, GameControllerBase controller, Sprite? placeholder, Action leave, Action openBack)
    {
        // Question 1: the comment, description and score objects stay hidden until the panel's animation shows them.
        var hasil = ResultCard(root, "pnlHasil", UiKit.Cyan, "TextJudulHasil", "imgFotoHasil", "imgJawaban", "TextNamaUser", "TextNamaJawaban", placeholder);
        controller.imgFotoHasilGO = hasil.Photo;
        controller.imgJawaban = hasil.Answer;
        controller.txtKomenGO = CommentLine(hasil.Panel, "hasilKomen").GameObject;
        controller.txtUraianGO = DescriptionLine(hasil.Panel, "hasilUraian").GameObject;
        controller.txtNilaiGO = ScoreLine(hasil.Panel, "txtAngkaPersen").GameObject;
        var scores = new List<GameObject> { controller.txtNilaiGO };
        controller.txtKomenGO.SetActive(false);
        controller.txtUraianGO.SetActive(false);
        controller.txtNilaiGO.SetActive(false);
        hasil.Panel.AddComponent<TypeHasil>();
        LeaveButton(hasil.Panel, LeaveButtonOf(1), leave);
        ShareButton(hasil.Panel, 1, controller);
        ResultClip(hasil.Panel, VoicesHasil, "judulHasil", "munculGambarJawabanHasil", "komenHasil", "uraianHasil", "nilaiHasil", showsOwnLines: true);

        var jodoh = ResultCard(root, "pnlHasilJodoh", UiKit.Magenta, "TextJudulJodoh", "imgFotoHasilJodoh", "imgJawabanJodoh", "TextNamaUserKomentarArtis", "textNamaKomentarArtis", placeholder);
        controller.imgFotoHasilGOJodoh = jodoh.Photo;
        controller.imgJawabanJodoh = jodoh.Answer;
        CommentLine(jodoh.Panel, "hasilUserKomenArtis");
        DescriptionLine(jodoh.Panel, "hasilKomenArtis");
        scores.Add(ScoreLine(jodoh.Panel, "txtAngkaPersenJodoh").GameObject);
        LeaveButton(jodoh.Panel, LeaveButtonOf(2), leave);
        ShareButton(jodoh.Panel, 2, controller);
        ResultClip(jodoh.Panel, VoicesJodoh, "judulHasilJodoh", "munculGambarJawabanHasilJodoh", "komenUserKomenArtis", "uraianHasilJodoh", "nilaiHasilJodoh");

        var pemeran = ResultCard(root, "pnlHasilPemeranFilm", UiKit.Amber, "TextJudulPemeran", "imgFotoHasilPemeran", "imgJawabanPemeran", "textNamaUserPemeran", "textNamaJawabanPemeran", placeholder);
        controller.imgJawabanPemeran = pemeran.Answer;
        CommentLine(pemeran.Panel, "hasilKomenPemeran");
        DescriptionLine(pemeran.Panel, "hasilUraianPemeran");
        scores.Add(ScoreLine(pemeran.Panel, "txtAngkaPersenPemeran").GameObject);
        LeaveButton(pemeran.Panel, LeaveButtonOf(3), leave);
        ShareButton(pemeran.Panel, 3, controller);
        ResultClip(pemeran.Panel, VoicesPemeran, "judulHasilPemeran", "munculGambarJawabanHasilPemeran", "komenHasilPemeran", "uraianHasilPemeran", "nilaiHasilPemeran");

        // The profession narration writes its score to "txtAngkaPersenPemeran": this panel has its own object of
        // that name, which the lookup finds because it is the active one while this panel is shown.
        var profesi = ResultCard(root, "pnlHasilProfesi", UiKit.Lime, "TextJudulProfesi", "imgFotoHasilProfesi", "imgJawabanProfesi", "textNamaUserProfesi", "textNamaJawabanProfesi", placeholder);
        controller.imgJawabanProfesi = profesi.Answer;
        DescriptionLine(profesi.Panel, "hasilUraianProfesi");
        scores.Add(ScoreLine(profesi.Panel, "txtAngkaPersenPemeran").GameObject);
        LeaveButton(profesi.Panel, LeaveButtonOf(5), leave);
        ShareButton(profesi.Panel, 5, controller);
        ResultClip(profesi.Panel, VoicesProfesi, "judulHasilProfesi", "munculGambarJawabanHasilPemeran", null, "uraianHasilProfesi", "nilaiHasilProfesi");

        var ftv = ResultCard(root, "pnlHasilFtv", UiKit.Magenta, "TextJudulFtv", "imgFotoHasilFtv", "imgJawabanFtv", "textNamaUserFtv", "textNamaJawabanFtv", placeholder);
        controller.imgJawabanFtv = ftv.Answer;
        DescriptionLine(ftv.Panel, "hasilUraianFtv");
        scores.Add(ScoreLine(ftv.Panel, "txtAngkaPersenFtv").GameObject);
        LeaveButton(ftv.Panel, LeaveButtonOf(6), leave);
        ShareButton(ftv.Panel, 6, controller);
        ResultClip(ftv.Panel, VoicesFtv, "judulHasilFtv", "munculGambarJawabanHasilPemeran", null, "uraianHasilFtv", "nilaiHasilFtv");

        var cards = new[] { hasil, jodoh, pemeran, profesi, ftv };
        foreach (var card in cards) PanelScope(card.Panel, openBack);
        var squares = new ShareCard.SquareParts[cards.Length];
        for (var i = 0; i < cards.Length; i++) squares[i] = new ShareCard.SquareParts(cards[i].Panel, cards[i].Head, scores[i]);
        return (new PhotoSlots(hasil.Photo, jodoh.Photo, pemeran.Photo, profesi.Photo, ftv.Photo), squares);
    }

    /// A result card's panel, its two picture slots, and what its shared square shows above the score: the title,
    /// the photos in their frames and the names.
    private readonly record struct ResultParts(GameObject Panel, GameObject Photo, GameObject Answer, GameObject[] Head);

    /// A result card: title, the user's photo beside the answer's picture, and the two names under them.
    private static ResultParts ResultCard(GameObject root, string name, Color accent, string title, string photo, string answer,
        string userNameText, string answerText, Sprite? placeholder)
    {
        var panel = UiKit.Panel(root, name, 0, 40, 1000, 1600, UiKit.Card, 48, accent);
        // Above the photos with room to spare; a long title wraps into even lines.
        var heading = UiKit.Label(panel, title, "", 0, -695, 920, 112, 44, FontKind.Mono, accent);
        heading.MinFontSize = 16;
        heading.BalanceLines = true;

        var userFrame = UiKit.Panel(panel, name + "FrameUser", -235, -400, 420, 420, UiKit.Night, 24, UiKit.Cyan.WithAlpha(0.7f), 3);
        userFrame.GetComponent<Image>()!.RaycastTarget = false;
        var photoSlot = UiKit.Picture(panel, photo, -235, -400, 400, 400, placeholder);
        var answerFrame = UiKit.Panel(panel, name + "FrameJawaban", 235, -400, 420, 420, UiKit.Night, 24, accent.WithAlpha(0.7f), 3);
        answerFrame.GetComponent<Image>()!.RaycastTarget = false;
        var answerImage = UiKit.Picture(panel, answer, 235, -400, 400, 400, null);
        var alike = UiKit.Label(panel, name + "Banding", "≈", 0, -400, 60, 80, 64, FontKind.Mono, accent);

        var userName = NameLine(panel, userNameText, -235, UiKit.Ink);
        var answerName = NameLine(panel, answerText, 235, accent);
        return new ResultParts(panel, photoSlot.GameObject, answerImage.GameObject, new[]
        {
            heading.GameObject, userFrame, photoSlot.GameObject, answerFrame, answerImage.GameObject, alike.GameObject,
            userName.GameObject, answerName.GameObject,
        });
    }

    // Long-text-prone lines sit in generous rectangles and shrink to fit; a name that still does not fit at a
    // readable size ends with an ellipsis rather than being cut inside a word.
    private static Text NameLine(GameObject panel, string name, float x, Color color)
    {
        var line = UiKit.Label(panel, name, "", x, -120, 440, 120, 44, FontKind.SansBold, color);
        line.MinFontSize = 26;
        line.EllipsisWhenCut = true;
        line.BalanceLines = true;
        return line;
    }

    private static Text CommentLine(GameObject panel, string name)
    {
        var line = UiKit.Label(panel, name, "", 0, 60, 920, 150, 46, FontKind.Mono, UiKit.Amber);
        line.MinFontSize = 14;
        return line;
    }

    private static Text DescriptionLine(GameObject panel, string name)
    {
        var line = UiKit.Label(panel, name, "", 0, 260, 920, 230, 40, FontKind.Sans, UiKit.Ink);
        line.MinFontSize = 14;
        return line;
    }

    private static Text ScoreLine(GameObject panel, string name)
    {
        var line = UiKit.Label(panel, name, "", 0, 480, 600, 170, 120, FontKind.Mono, UiKit.Lime);
        line.Shadow = true;
        var res = panel.Engine.Resources;
        var countUp = line.GameObject.AddComponent<ScoreCountUp>();
        countUp.line = line;
        countUp.restColor = line.Color;
        countUp.tick = AddSound(line.GameObject, res, "sfx/countTick");
        countUp.landed = AddSound(line.GameObject, res, "sfx/countLanded");
        return line;
    }

    /// Leaving a result goes through the scene's interstitial; the quiz closes after it, or at once without one.
    /// The share button sits beside it.
    private static void LeaveButton(GameObject panel, string name, Action leave) =>
        UiKit.Button(panel, name, "Keluar", -235, 690, 430, 130, leave, UiKit.Magenta, 52);

    /// The result card's share button, beside its leave button.
    /// A score still counting up lands first, so the shared card shows the score itself.
    private static void ShareButton(GameObject panel, int questionId, GameControllerBase controller) =>
        UiKit.Button(panel, ShareButtonOf(questionId), "Bagikan", 235, 690, 430, 130, () =>
        {
            foreach (var child in panel.Children)
                child.GetComponent<ScoreCountUp>()?.Finish();
            controller.bantuanTantangTambahPointWa();
        }, UiKit.Cyan, 52);

    /// The result panel's entrance: the window sound, then the title, the comment and the description start
    /// decoding one after the other on their own voices, the answer's picture shows, and the score follows the
    /// title on its voice once the title has settled. The question-1 panel also shows its comment, description and
    /// score objects just before their lines type. It leaves with the window-close sound, dropping the steps still
    /// waiting.
    private static void ResultClip(GameObject panel, ResultVoices voices, string title, string picture, string? comment,
        string description, string score, bool showsOwnLines = false)
    {
        var clip = UiKit.SlideInClip(panel, seconds: SlideSeconds)
            .Event(0, "soundOpenWindow", target: "GameControlGO")
            .Event(0.45f, "Queue", title, target: voices.Title);
        if (comment is not null) clip.Event(0.55f, "Queue", comment, target: voices.Comment);
        clip.Event(0.65f, "Queue", description, target: voices.Description)
            .Event(1.0f, picture, target: voices.Title)
            .Event(1.2f, "Queue", score, target: voices.Title);
        if (showsOwnLines) clip.Event(0.5f, "bukaKomen").Event(0.6f, "bukaUraian").Event(1.15f, "bukaNilai");

        var leave = UiKit.SlideOutClip(panel, seconds: SlideSeconds).Event(0, "soundCloseWindow", target: "GameControlGO");
        foreach (var voice in new[] { voices.Title, voices.Comment, voices.Description })
            if (voice is not null) leave.Event(0, "DropWaiting", target: voice);
        var animator = UiKit.SlideInOut(panel);
        animator.AddClip("in", clip);
        animator.AddClip("out", leave);
    }

    // The narration's voices: decoding-text components with a queue each, on objects that are there from the
    // scene's start, so their scene-start work happens then and never when a panel first shows. A voice types
    // one line at a time; the scan panel and the result cards have several, so that their lines decode side by
    // side and the result is complete soon after it comes in. Question 1's card and the scan's name line share
    // the dialog narration of "GameControlGO".
    private const string NameVoice = "GameControlGO";
    private const string QuestionVoice = "narasiPertanyaan";
    private const string StatusVoice = "narasiStatus";

    /// The voices of one result card: the title (then the score and the picture), the comment, the description.
    private readonly record struct ResultVoices(string Title, string? Comment, string Description);

    private static readonly ResultVoices VoicesHasil = new(NameVoice, "narasiKomenHasil", "narasiUraianHasil");
    private static readonly ResultVoices VoicesJodoh = new("narasiJudulJodoh", "narasiKomenJodoh", "narasiUraianJodoh");
    private static readonly ResultVoices VoicesPemeran = new("narasiJudulPemeran", "narasiKomenPemeran", "narasiUraianPemeran");
    private static readonly ResultVoices VoicesProfesi = new("narasiJudulProfesi", null, "narasiUraianProfesi");
    private static readonly ResultVoices VoicesFtv = new("narasiJudulFtv", null, "narasiUraianFtv");

    private static void BuildVoices(GameObject root)
    {
        var voices = root.CreateChild("narasi");
        Voice<MtTextDialog>(voices, QuestionVoice, StatusVoice, VoicesHasil.Comment!, VoicesHasil.Description);
        Voice<MtTextJodoh>(voices, VoicesJodoh.Title, VoicesJodoh.Comment!, VoicesJodoh.Description);
        Voice<MtTextPemeran>(voices, VoicesPemeran.Title, VoicesPemeran.Comment!, VoicesPemeran.Description);
        Voice<MtTextProfesi>(voices, VoicesProfesi.Title, VoicesProfesi.Description);
        Voice<MtTextFtv>(voices, VoicesFtv.Title, VoicesFtv.Description);
    }

    private static void Voice<TNarration>(GameObject parent, params string[] names) where TNarration : NarrationText, new()
    {
        foreach (var name in names)
        {
            var voice = parent.CreateChild(name);
            voice.AddComponent<TNarration>();
            voice.AddComponent<NarrationQueue>();
        }
    }

    private static Text BuildIncompleteDialog(GameObject root)
    {
        var dialog = UiKit.Panel(root, "pnlDialogBelumIsi", 0, 0, 820, 600, UiKit.CardLight, 40, UiKit.Amber, 4);
        UiKit.Label(dialog, "txtJudulBelumIsi", "Identitas belum lengkap", 0, -190, 740, 100, 50, FontKind.SansBold, UiKit.Amber);
        var missing = UiKit.Label(dialog, "txtIsiBelumIsi", "", 0, -20, 720, 200, 40);
        var animator = UiKit.SlideInOut(dialog, fromY: 600, seconds: 0.35f);
        Action close = () => animator.SetTrigger("out");
        UiKit.Button(dialog, "btnOkBelumIsi", "OK", 0, 190, 320, 120, close, UiKit.Amber, 52);
        UiKit.Modal(dialog, close);
        return missing;
    }
}
