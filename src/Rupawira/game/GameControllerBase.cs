using System.Collections;
using System.Runtime.CompilerServices;
using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform.Android;
using Rupawira.Platform.Gallery;
using Rupawira.TextFx;

[assembly: InternalsVisibleTo("Rupawira.Tests")]
[assembly: InternalsVisibleTo("Rupawira.Bench")]

namespace Rupawira.Game;

/// The game controller family: the game record and every operation of a quiz, from the question choice to the
/// reset that hands back to the question menu. The two variants (GameControl and gameControl) keep only their
/// differences in their own files.
public abstract class GameControllerBase : Component
{
    // Delays of one quiz, in seconds of scaled game time; the routines are never cancelled.
    public const float IdentityPanelDelay = 7f;
    public const float ScanPanelDelay = 2f;
    public const float ResultPanelDelay = 8f;
    public const float QuestionMenuDelay = 2f;

    // ---- the game record, in declaration order ----
    // Fields that the scene assigns or that other components read are public; the rest are internal, which keeps
    // them out of other assemblies while the tests can read them.

    public GameObject? textGO;
    public GameObject? imgUser;
    internal Texture2D? texture;
    public GameObject? imgFotoGO;
    internal Image? imgFoto;
    public GameObject? imgFotoScanGO;
    internal Image? imgFotoScan;
    public GameObject? imgFotoHasilGO;
    internal Image? imgFotoHasil;
    public GameObject? imgFotoHasilGOJodoh;
    internal Image? imgFotoHasilJodoh;
    internal int intIdPertanyaan;
    internal Animator? pnlPilihanPertanyaan_anim;
    internal Animator? pnlIdntitas_anim;
    internal Animator? pnlKamera_anim;
    internal Animator? pnlScan_anim;
    internal Animator? pnlHasil_anim;
    internal Animator? pnlHasilJodoh_anim;
    internal Animator? pnlHasilPemeran_anim;
    internal Animator? pnlDialogIdentitas_anim;
    internal Animator? pnlHasilProfesi_anim;
    internal Animator? pnlHasilFtv_anim;
    /// The camera capture; the scene assigns it for gameControl, GameControl looks it up on "Main Camera".
    public WebCam? webCamScript;
    public InputField? inputField;
    // Texts read by other components start empty rather than absent, so a step run out of order shows nothing.
    public string userName = "";
    internal int Gender;
    public bool statusFoto;
    internal bool statusNama;
    internal bool statusGender;
    internal int idJawaban;
    internal string? jawaban;
    internal string? jawabanGambar;
    internal string? jk;
    internal Sprite? spriteJawaban;
    internal Text? txtNamaJawaban;
    internal string? jawabanArtisPemeran;
    public string jawabanJudulFilm = "";
    internal string? jawabanGambarFilm;
    public GameObject? imgJawaban;
    public GameObject? imgJawabanJodoh;
    public GameObject? imgJawabanPemeran;
    public GameObject? imgJawabanProfesi;
    public GameObject? imgJawabanFtv;
    internal string? namaUser;
    internal Text? txtNamaUser;
    internal Text? txtNamaJawabanJodoh;
    internal Text? txtNamaUserJodoh;
    internal Text? txtNamaJawabanPemeran;
    internal Text? txtNamaUserPemeran;
    internal Text? txtKomenPemeran;
    internal Text? txtUraianPemeran;
    internal int idKomen;
    public string komentar = "";
    internal int idUraian;
    public string uraian = "";
    public GameObject? txtKomenGO;
    internal Text? txtKomen;
    public GameObject? txtUraianGO;
    internal Text? txtUraian;
    internal Text? txtKomenJodoh;
    internal Text? txtUraianJodoh;
    internal Text? txtNilaiJodoh;
    internal Text? txtNamaJawabanProfesi;
    internal Text? txtNamaUserProfesi;
    internal Text? txtUraianProfesi;
    internal Text? txtNamaJawabanFtv;
    internal Text? txtNamaUserFtv;
    internal Text? txtUraianFtv;
    public int intNilai;
    public GameObject? txtNilaiGO;
    internal Text? txtNilai;
    internal Text? txtNamaScan;
    internal Text? txtPertanyaan;
    internal Text? txtStatusScan;
    internal Text? txtJudulHasil;
    internal MatrixText? scriptMatrix;
    internal MtTextDialog? scriptMtTextDialog;
    internal bool laki;
    internal bool perempuan;
    internal Toggle? toggleLkGO;
    internal Toggle? togglePGO;
    public float scale = 1.0f;

    /// The question id the controller is on (0 when none was chosen).
    public int QuestionId => intIdPertanyaan;

    /// Whether a quiz is under way: from the choice of a question until the reset that ends it.
    public bool QuizUnderWay { get; private set; }

    /// Raised at the end of the reset that ends a quiz (hasilKeluar), as the wait for the question menu begins.
    public event Action? QuizReset;

    /// Whether the quiz under way has reached its result: from the result panel's entrance until the reset.
    public bool ResultShown { get; private set; }

    /// The controller of either variant on a scene object, or null.
    public static GameControllerBase? On(GameObject? go) => go?.GetComponent<GameControllerBase>();

    // ---- what the variants change ----

    /// Bounds of the question-1 score draw; the upper bound is exclusive.
    protected abstract (int Min, int MaxExclusive) RupawiraScoreBounds { get; }

    /// Runs before the lookups of scene start.
    protected virtual void OnSceneStartBegin() { }

    /// Runs after the animation handles are found (GameControl finds its camera here).
    protected virtual void FindCamera() { }

    /// Runs last at scene start (gameControl handles the music here).
    protected virtual void OnSceneStartEnd() { }

    /// Aspect ratio asked of the gallery picker's crop.
    protected virtual (int X, int Y) GalleryAspect => (1, 1);

    /// Whether the gallery steps write their texts ("btn clicked", the photo flag) on textGO.
    protected virtual bool ShowsGalleryTexts => true;

    /// Runs each time the controller becomes active, after the gallery handlers are added.
    protected virtual void OnBecameActive() { }

    // ---- scene start ----

    protected internal override void Start()
    {
        OnSceneStartBegin();

        pnlPilihanPertanyaan_anim = AnimatorOf("pnlPilihanPertanyaan");
        pnlIdntitas_anim = AnimatorOf("pnlIdentitas");
        pnlKamera_anim = AnimatorOf("pnlKameraFoto");
        pnlScan_anim = AnimatorOf("pnlScan");
        pnlHasil_anim = AnimatorOf("pnlHasil");
        pnlHasilJodoh_anim = AnimatorOf("pnlHasilJodoh");
        pnlHasilPemeran_anim = AnimatorOf("pnlHasilPemeranFilm");
        pnlHasilProfesi_anim = AnimatorOf("pnlHasilProfesi");
        pnlHasilFtv_anim = AnimatorOf("pnlHasilFtv");
        pnlDialogIdentitas_anim = AnimatorOf("pnlDialogBelumIsi");

        FindCamera();

        txtNamaScan = TextOf("NamaUserScan");
        txtPertanyaan = TextOf("PertanyaanScan");
        txtStatusScan = TextOf("textStatusScan");
        txtNamaJawaban = TextOf("TextNamaJawaban");
        txtNamaUser = TextOf("TextNamaUser");
        txtJudulHasil = TextOf("TextJudulHasil");
        txtNamaJawabanJodoh = TextOf("textNamaKomentarArtis");
        txtNamaUserJodoh = TextOf("TextNamaUserKomentarArtis");
        txtKomenJodoh = TextOf("hasilUserKomenArtis");
        txtUraianJodoh = TextOf("hasilKomenArtis");
        txtNamaJawabanPemeran = TextOf("textNamaJawabanPemeran");
        txtNamaUserPemeran = TextOf("textNamaUserPemeran");
        txtKomenPemeran = TextOf("hasilKomenPemeran");
        txtUraianPemeran = TextOf("hasilUraianPemeran");
        txtNamaJawabanProfesi = TextOf("textNamaJawabanProfesi");
        txtNamaUserProfesi = TextOf("textNamaUserProfesi");
        txtUraianProfesi = TextOf("hasilUraianProfesi");
        txtNamaJawabanFtv = TextOf("textNamaJawabanFtv");
        txtNamaUserFtv = TextOf("textNamaUserFtv");
        txtUraianFtv = TextOf("hasilUraianFtv");

        txtKomen = txtKomenGO?.GetComponent<Text>();
        txtUraian = txtUraianGO?.GetComponent<Text>();
        txtNilai = txtNilaiGO?.GetComponent<Text>();
        imgFoto = imgFotoGO?.GetComponent<Image>();
        imgFotoScan = imgFotoScanGO?.GetComponent<Image>();
        imgFotoHasil = imgFotoHasilGO?.GetComponent<Image>();
        imgFotoHasilJodoh = imgFotoHasilGOJodoh?.GetComponent<Image>();
        imgFotoHasilPemeran = Find("imgFotoHasilPemeran")?.GetComponent<Image>();
        imgFotoHasilProfesi = Find("imgFotoHasilProfesi")?.GetComponent<Image>();
        imgFotoHasilFtv = Find("imgFotoHasilFtv")?.GetComponent<Image>();

        scriptMatrix = Find("judulApp")?.GetComponent<MatrixText>();
        scriptMtTextDialog = Find("GameControlGO")?.GetComponent<MtTextDialog>();
        toggleLkGO = Find("toggle1")?.GetComponent<Toggle>();
        togglePGO = Find("toggle2")?.GetComponent<Toggle>();

        Engine.Log.Info("laki " + laki + " dan perempuan " + perempuan);

        // Female row 2 of the celebrity table stands in on the panels of questions 1 and 2 until a result is drawn.
        spriteJawaban = Engine.Resources.Load<Sprite>(ResultTables.PlaceholderCelebrityKey);
        ImageOf(imgJawaban, nameof(imgJawaban)).Sprite = spriteJawaban;
        ImageOf(imgJawabanJodoh, nameof(imgJawabanJodoh)).Sprite = spriteJawaban;

        OnSceneStartEnd();
    }

    // ---- question choice and identity entry ----

    public void btnStarKuis_in() => Require<Animator>("menuStartGo").SetTrigger("out");

    public void btnStarPertanyaan_in() => Need(pnlPilihanPertanyaan_anim, "pnlPilihanPertanyaan").SetTrigger("in");

    public void btnPilihPertanyaanClose() => Need(pnlPilihanPertanyaan_anim, "pnlPilihanPertanyaan").SetTrigger("out");

    public void pilihPertanyaan(int intPertanyaan)
    {
        if (ResultTables.QuestionText(intPertanyaan) is { } question)
            Engine.Prefs.SetString(PrefKeys.QuestionText, question);
        Engine.Prefs.SetInt(PrefKeys.QuestionId, intPertanyaan);
        intIdPertanyaan = Engine.Prefs.GetInt(PrefKeys.QuestionId);
        QuizUnderWay = true;
        Require<Animator>("menuBaru").SetTrigger("out");
        StartRoutine(nameof(WaitPanelIdentitas));
        Engine.Log.Info("simpan pilihan pertanyaan");
    }

    public IEnumerator WaitPanelIdentitas()
    {
        yield return new WaitForSeconds(IdentityPanelDelay);
        pnlIdentitas_In();
    }

    public void pnlIdentitas_In()
    {
        Need(pnlIdntitas_anim, "pnlIdentitas").SetTrigger("in");
        Require<AudioSource>("pnlIdentitas").Play();
    }

    public void simpanUserName(string namaUser)
    {
        statusNama = true;
        userName = namaUser ?? "";
        Engine.Log.Info("namaku " + namaUser + " dan status nama " + statusNama);
    }

    public void simpanUserGender(int intGender)
    {
        Gender = intGender;
        Engine.Log.Info("genderku " + intGender);
        statusGender = true;
    }

    public void simpanUserGenderTg_Lk(bool boolGender)
    {
        statusGender = true;
        perempuan = boolGender;
        laki = true;
        LogGenderFlags();
    }

    public void simpanUserGenderTg_P(bool boolGender)
    {
        statusGender = true;
        laki = boolGender;
        perempuan = true;
        LogGenderFlags();
    }

    private void LogGenderFlags() =>
        Engine.Log.Info("laki " + laki + " dan perempuan " + perempuan + " dan status Gender " + statusGender);

    public void simpanIdentitas()
    {
        Engine.Prefs.SetString(PrefKeys.UserName, userName);
        Engine.Prefs.SetInt(PrefKeys.UserGender, Gender);
    }

    /// The identity panel's go-on button: goes on to the scan only with a name, a gender and a photo.
    public void pnlIdentitas_Out()
    {
        if (statusNama && statusGender && statusFoto)
        {
            Need(pnlIdntitas_anim, "pnlIdentitas").SetTrigger("out");
            StartRoutine(nameof(WaitPanelScan));
            return;
        }
        Engine.Log.Info("identitas belum lengkap");
        Need(pnlDialogIdentitas_anim, "pnlDialogBelumIsi").SetTrigger("in");
    }

    public IEnumerator pilihanPertanyaanMunculUlang()
    {
        yield return new WaitForSeconds(QuestionMenuDelay);
        Require<Animator>("menuBaru").SetTrigger("in");
    }

    // ---- result generators ----

    public void randomHasilRupawira()
    {
        var (scoreMin, scoreMax) = RupawiraScoreBounds;
        DrawRows(ResultTables.CelebrityRows, scoreMin, scoreMax, femaleColumn: perempuan);
        var row = ResultTables.Celebrity(idJawaban, female: perempuan);
        jawaban = row.Display;
        jawabanGambar = row.Key;
        komentar = ResultTables.KomenRupawira[idKomen];
        uraian = ResultTables.UraianRupawira[idUraian];
        ShowAnswer(txtNamaJawaban, "TextNamaJawaban", txtNamaUser, "TextNamaUser", imgJawaban, nameof(imgJawaban), jawabanGambar);
    }

    public void randomHasilJodoh()
    {
        DrawRows(ResultTables.CelebrityRows, ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive, femaleColumn: laki);
        // The partner question answers a male user with a female celebrity.
        var row = ResultTables.Celebrity(idJawaban, female: laki);
        jawaban = row.Display;
        jawabanGambar = row.Key;
        komentar = ResultTables.KomenJodoh[idKomen];
        uraian = ResultTables.UraianJodoh[idUraian];
        ShowAnswer(txtNamaJawabanJodoh, "textNamaKomentarArtis", txtNamaUserJodoh, "TextNamaUserKomentarArtis", imgJawabanJodoh, nameof(imgJawabanJodoh), jawabanGambar);
    }

    public void randomHasilPemeran()
    {
        DrawRows(ResultTables.RoleRows, ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive, femaleColumn: perempuan);
        var row = ResultTables.Role(idJawaban, female: perempuan);
        jawabanArtisPemeran = row.Role;
        jawabanJudulFilm = row.Film;
        jawabanGambarFilm = row.Key;
        // The film-role result has no comment list: komentar keeps its earlier value.
        uraian = ResultTables.UraianPemeran[idUraian];
        jawaban = jawabanArtisPemeran;
        ShowAnswer(txtNamaJawabanPemeran, "textNamaJawabanPemeran", txtNamaUserPemeran, "textNamaUserPemeran", imgJawabanPemeran, nameof(imgJawabanPemeran), jawabanGambarFilm);
    }

    public void randomHasilProfesi()
    {
        Engine.Log.Info("hasil profesi");
        DrawRows(ResultTables.ProfessionRows.Count, ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive, femaleColumn: null);
        var row = ResultTables.ProfessionRows[idJawaban - 1];
        jawaban = row.Text;
        jawabanGambar = row.Key;
        komentar = ResultTables.KomenProfesiFtv[idKomen];
        uraian = ResultTables.UraianProfesi[idUraian];
        ShowAnswer(txtNamaJawabanProfesi, "textNamaJawabanProfesi", txtNamaUserProfesi, "textNamaUserProfesi", imgJawabanProfesi, nameof(imgJawabanProfesi), jawabanGambar);
    }

    public void randomHasilFtv()
    {
        Engine.Log.Info("hasil judul Ftv");
        DrawRows(ResultTables.FtvRows.Count, ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive, femaleColumn: null);
        var row = ResultTables.FtvRows[idJawaban - 1];
        jawaban = row.Text;
        jawabanGambar = row.Key;
        komentar = ResultTables.KomenProfesiFtv[idKomen];
        uraian = ResultTables.UraianFtv[idUraian];
        ShowAnswer(txtNamaJawabanFtv, "textNamaJawabanFtv", txtNamaUserFtv, "textNamaUserFtv", imgJawabanFtv, nameof(imgJawabanFtv), jawabanGambar);
    }

    /// The four draws of every generator, in their order: answer row (1..rows), comment, description, score.
    /// A prank armed for this question then replaces the answer row and the score; every draw is still made, so a
    /// seeded run draws the rest as it would without it.
    private void DrawRows(int rows, int scoreMin, int scoreMaxExclusive, bool? femaleColumn)
    {
        var random = Engine.Random;
        idJawaban = random.Range(1, rows + 1);
        idKomen = random.Range(0, ResultTables.CommentRows);
        idUraian = random.Range(0, ResultTables.DescriptionRows);
        intNilai = random.Range(scoreMin, scoreMaxExclusive);
        if (Engine.Services.Get<PrankMode>()?.Take(intIdPertanyaan, rows, femaleColumn, scoreMin, scoreMaxExclusive, intNilai) is { } prank)
            (idJawaban, intNilai) = prank;
    }

    /// The bounds a question's score is drawn from in this controller; the upper bound is exclusive.
    public (int Min, int MaxExclusive) ScoreBoundsOf(int questionId) =>
        questionId == 1 ? RupawiraScoreBounds : (ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive);

    /// Upper-cases the answer and the name, writes both on the panel and loads the answer's picture onto it.
    private void ShowAnswer(Text? answerText, string answerName, Text? userText, string userName_, GameObject? picture, string pictureField, string? pictureKey)
    {
        jawaban = (jawaban ?? "").ToUpperInvariant();
        userName = (userName ?? "").ToUpperInvariant();
        Need(answerText, answerName).Value = jawaban;
        Need(userText, userName_).Value = userName;
        _answerPictureImage = ImageOf(picture, pictureField);
        // Drawing the picture takes a good part of a frame: it is made on a worker while the scan runs. It is not
        // kept in the store: a session reaches every answer in time, and the panel holds the one it shows.
        _answerPicture = pictureKey is null ? Task.FromResult<Sprite?>(null) : Task.Run(() => Engine.Resources.LoadUnkept<Sprite>(pictureKey));
    }

    private Task<Sprite?>? _answerPicture;
    private Image? _answerPictureImage;

    /// Puts the drawn answer's picture on its result panel, waiting for it in the rare case it is not made yet,
    /// so the panel never comes in without it.
    private void PutAnswerPicture()
    {
        if (_answerPicture is not { } making) return;
        _answerPicture = null;
        spriteJawaban = making.Result;
        if (_answerPictureImage is { } image) image.Sprite = spriteJawaban;
    }

    // ---- scan and reveal ----

    public IEnumerator WaitPanelScan()
    {
        yield return new WaitForSeconds(ScanPanelDelay);
        Need(pnlScan_anim, "pnlScan").SetTrigger("in");
    }

    public void scanStart()
    {
        Need(pnlScan_anim, "pnlScan").SetTrigger("proses");
        Require<AudioSource>("pnlScan").Play();
        switch (intIdPertanyaan)
        {
            case 1: randomHasilRupawira(); break;
            case 2: randomHasilJodoh(); break;
            case 3:
            case 4: randomHasilPemeran(); break;
            case 5: randomHasilProfesi(); break;
            case 6: randomHasilFtv(); break;
        }
        StartRoutine(nameof(hasilMuncul));
    }

    public IEnumerator hasilMuncul()
    {
        yield return new WaitForSeconds(ResultPanelDelay);
        PutAnswerPicture();
        ResultShown = true;
        ResultPanel(intIdPertanyaan)?.SetTrigger("in");
    }

    /// Shows the drawn picture on the question-1 panel, whatever the question.
    public void munculGambarJawaban()
    {
        PutAnswerPicture();
        ImageOf(imgJawaban, nameof(imgJawaban)).Sprite = spriteJawaban;
    }

    public void munculKomen() => Need(txtKomenGO, nameof(txtKomenGO)).SetActive(true);

    public void munculUraian() => Need(txtUraianGO, nameof(txtUraianGO)).SetActive(true);

    public void munculNilai() => Need(txtNilaiGO, nameof(txtNilaiGO)).SetActive(true);

    /// The end-of-quiz reset. The toggles and the name field are cleared before the flags, so the change
    /// callbacks they raise cannot leave a flag set.
    public void hasilKeluar()
    {
        QuizUnderWay = false;
        ResultShown = false;
        Need(togglePGO, "toggle2").IsOn = false;
        Need(toggleLkGO, "toggle1").IsOn = false;

        if (ResultPanel(intIdPertanyaan) is { } panel)
        {
            panel.SetTrigger("out");
            Engine.Log.Info(ResultTables.LeaveLogLine(intIdPertanyaan)!);
        }

        Need(imgFotoGO, nameof(imgFotoGO)).SetActive(false);
        Need(inputField, nameof(inputField)).Text = "";

        statusFoto = false;
        statusNama = false;
        statusGender = false;

        Need(txtNamaScan, "NamaUserScan").Value = "";
        Need(txtPertanyaan, "PertanyaanScan").Value = "";
        Need(txtStatusScan, "textStatusScan").Value = "";

        foreach (var text in ResultTextsToClear(intIdPertanyaan)) text.Value = "";

        StartRoutine(nameof(pilihanPertanyaanMunculUlang));
        QuizReset?.Invoke();
    }

    private IEnumerable<Text> ResultTextsToClear(int id) => id switch
    {
        1 => Texts((txtNamaJawaban, "TextNamaJawaban"), (txtNamaUser, "TextNamaUser"), (txtKomen, nameof(txtKomenGO)),
                   (txtUraian, nameof(txtUraianGO)), (txtNilai, nameof(txtNilaiGO)), (txtJudulHasil, "TextJudulHasil")),
        2 => Texts((txtNamaJawabanJodoh, "textNamaKomentarArtis"), (txtNamaUserJodoh, "TextNamaUserKomentarArtis"),
                   (txtKomenJodoh, "hasilUserKomenArtis"), (txtUraianJodoh, "hasilKomenArtis"), (txtJudulHasil, "TextJudulHasil")),
        3 => Texts((txtNamaJawabanPemeran, "textNamaJawabanPemeran"), (txtNamaUserPemeran, "textNamaUserPemeran"),
                   (txtKomenPemeran, "hasilKomenPemeran"), (txtUraianPemeran, "hasilUraianPemeran")),
        // Question 4 shares the film-role panel but leaves its comment and description lines alone.
        4 => Texts((txtNamaJawabanPemeran, "textNamaJawabanPemeran"), (txtNamaUserPemeran, "textNamaUserPemeran")),
        5 => Texts((txtNamaJawabanProfesi, "textNamaJawabanProfesi"), (txtNamaUserProfesi, "textNamaUserProfesi"),
                   (txtUraianProfesi, "hasilUraianProfesi")),
        6 => Texts((txtNamaJawabanFtv, "textNamaJawabanFtv"), (txtNamaUserFtv, "textNamaUserFtv"), (txtUraianFtv, "hasilUraianFtv")),
        _ => Array.Empty<Text>(),
    };

    private static Text[] Texts(params (Text? Text, string Name)[] texts) => Array.ConvertAll(texts, t => Need(t.Text, t.Name));

    private Animator? ResultPanel(int id) => id switch
    {
        1 => Need(pnlHasil_anim, "pnlHasil"),
        2 => Need(pnlHasilJodoh_anim, "pnlHasilJodoh"),
        3 or 4 => Need(pnlHasilPemeran_anim, "pnlHasilPemeranFilm"),
        5 => Need(pnlHasilProfesi_anim, "pnlHasilProfesi"),
        6 => Need(pnlHasilFtv_anim, "pnlHasilFtv"),
        _ => null,
    };

    // ---- camera panel ----

    public void PnlKamera_In()
    {
        Need(pnlKamera_anim, "pnlKameraFoto").SetTrigger("in");
        Require<AudioSource>("pnlIdentitas").Play();
        Need(webCamScript, nameof(webCamScript)).playCamera();
    }

    public void PnlKamera_Out()
    {
        Need(pnlKamera_anim, "pnlKameraFoto").SetTrigger("out");
        Need(imgFotoGO, nameof(imgFotoGO)).SetActive(true);
    }

    // ---- screenshot and share ----

    public const string ScreenshotFolder = "GameOverScreenShot";
    public const string ScreenshotFile = "DiedScreenShot.png";
    public const string ShareSubject = "RUPAWIRA";

    /// The result card's share button.
    public void bantuanTantangTambahPointWa() => StartRoutine(nameof(takeScreenshotAndSaveTantang));

    /// Saves the result card to the screenshot file (and its square to the cache folder), then shares it. A scene
    /// without a card saves the frame as drawn.
    public IEnumerator takeScreenshotAndSaveTantang()
    {
        var path = Path.Combine(Engine.PersistentDataPath, ScreenshotFolder, ScreenshotFile);
        Action<string> share = saved => StartRoutine(shareTantangTambahPointWa(saved));
        if (Engine.Find(ShareCard.ObjectName)?.GetComponent<ShareCard>() is { } card)
            return ScreenshotSave.RunCard(Engine, card, path, Path.Combine(Engine.TemporaryCachePath, ScreenshotFolder, SquareCardFile), share);
        return ScreenshotSave.Run(Engine, TextureFormat.RGBA32, path, share);
    }

    public const string SquareCardFile = "KartuPersegi.png";

    /// Hands the saved file to other apps with a send intent (not inside the editor).
    public IEnumerator shareTantangTambahPointWa(string destination)
    {
        if (Engine.IsEditor) yield break;
        var bridge = Need(Engine.Services.Get<IAndroidBridge>(), "android bridge");
        var intentClass = new AndroidJavaClass(bridge, JavaNames.Intent);
        var intent = bridge.New(JavaNames.Intent);
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        var uri = new AndroidJavaClass(bridge, JavaNames.Uri).CallStatic<AndroidJavaObject>("parse", "file://" + destination);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), uri);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), ShareText(Engine.Services.Get<AppSettings>()?.ShareLink ?? new AppSettings().ShareLink));
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), ShareSubject);
        intent.Call("setType", "image/png");
        var activity = new AndroidJavaClass(bridge, JavaNames.Player).GetStatic<AndroidJavaObject>(JavaNames.CurrentActivity);
        try { activity.Call("startActivity", intent); }
        catch (Exception e) { Engine.Log.Error("share intent not started: " + e.Message); }
    }

    /// The invitation that goes with a shared card: a blank first line, the question, and the download link.
    public static string ShareText(string shareLink) => "\nApakah Kamu rupawira??" + "\nDownload : \n" + shareLink;
    // ---- gallery import ----

    // The three result slots the camera fills beyond the four above; a gallery photo goes to all seven, so no
    // result panel shows an older capture.
    internal Image? imgFotoHasilPemeran;
    internal Image? imgFotoHasilProfesi;
    internal Image? imgFotoHasilFtv;
    private IGalleryPicker? _gallery;

    protected internal override void OnEnable()
    {
        _gallery = Engine.Services.Get<IGalleryPicker>();
        if (_gallery is not null)
        {
            _gallery.ImageSelected += OnImageSelect;
            _gallery.ImageLoaded += OnImageLoad;
        }
        OnBecameActive();
    }

    protected internal override void OnDisable() => RemoveGalleryHandlers();

    protected internal override void OnDestroy() => RemoveGalleryHandlers();

    private void RemoveGalleryHandlers()
    {
        if (_gallery is null) return;
        _gallery.ImageSelected -= OnImageSelect;
        _gallery.ImageLoaded -= OnImageLoad;
    }

    protected void CheckGalleryPermissions() => _gallery?.CheckPermissions();

    /// The identity panel's gallery button.
    public void btnImagePicker()
    {
        var (x, y) = GalleryAspect;
        if (_gallery is null) Engine.Log.Warning("no gallery picker on this platform");
        _gallery?.OpenImagePicker(true, x, y);
        if (ShowsGalleryTexts) SetStatusText("btn clicked");
    }

    public void OnImageSelect(string imgPath, ImageOrientation orientation)
    {
        Engine.Log.Info("Image Location : " + imgPath);
        Engine.Log.Info("image selected");
        SetStatusText("Image Location : " + imgPath);
    }

    public void OnImageLoad(string imgPath, Texture2D? tex, ImageOrientation imgOrientation)
    {
        Engine.Log.Info("Image Location : " + imgPath);
        if (tex is null)
        {
            // Nothing to show: the slots and the photo flag stay as they were.
            Engine.Log.Warning("the gallery delivered no picture; the photo stays as it was");
            return;
        }
        texture = tex;
        ShowPhoto(Sprite.Create(tex));
        if (ShowsGalleryTexts) SetStatusText("status Foto " + (statusFoto ? "True" : "False"));
    }

    /// Puts a photo in every photo slot, shows it on the identity panel and counts it as the quiz's photo.
    internal void ShowPhoto(Sprite photo)
    {
        foreach (var slot in (Image?[])[imgFoto, imgFotoScan, imgFotoHasil, imgFotoHasilJodoh, imgFotoHasilPemeran, imgFotoHasilProfesi, imgFotoHasilFtv])
            if (slot is not null) slot.Sprite = Sprite.Create(photo.Texture, photo.Source);
        Need(imgFotoGO, nameof(imgFotoGO)).SetActive(true);
        statusFoto = true;
        Engine.Log.Info("status Foto " + (statusFoto ? "True" : "False"));
    }

    private void SetStatusText(string value) => Need(Need(textGO, nameof(textGO)).GetComponent<Text>(), "text of textGO").Value = value;

    // ---- lookups ----

    private Animator? AnimatorOf(string name) => Find(name)?.GetComponent<Animator>();

    private Text? TextOf(string name) => Find(name)?.GetComponent<Text>();

    private static Image ImageOf(GameObject? go, string field) => Need(Need(go, field).GetComponent<Image>(), "image of " + field);
}
