using System.Globalization;
using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Scenes;

namespace Rupawira.Platform.Share;

/// The desktop's share sheet service: each share opens the in-window sheet over the current scene. Every request
/// and every problem shown is recorded, for tests to read.
public sealed class DesktopShare : IShareService
{
    private readonly GameEngine _engine;
    private readonly List<ShareRequest> _requests = new();
    private readonly List<string> _problems = new();
    private ShareSheet? _sheet;
    private CardOnItsWay? _shown;

    public DesktopShare(GameEngine engine, IShareTargets targets, Func<DateTime>? now = null)
    {
        _engine = engine;
        Targets = targets;
        Now = now ?? (() => DateTime.Now);
    }

    public IShareTargets Targets { get; }
    internal Func<DateTime> Now { get; }
    public IReadOnlyList<ShareRequest> Requests => _requests;
    public IReadOnlyList<string> Problems => _problems;

    public void Share(ShareRequest request)
    {
        _requests.Add(request);
        // A card already shown from its pixels is the one whose file this share hands on: the sheet keeps it.
        var shown = _shown is { } card && card.Path == request.Picture ? card : null;
        _shown = null;
        Sheet()?.Open(request, shown);
    }

    public void Prepare() => Sheet();

    public void ShowCard(CardOnItsWay card)
    {
        _shown = card;
        Sheet()?.ShowCard(card);
    }

    public void ShowProblem(string message)
    {
        _problems.Add(message);
        Sheet()?.ShowProblem(message);
    }

    // One sheet per scene, made the first time it is needed, so it lies over everything the scene built.
    private ShareSheet? Sheet()
    {
        var scene = _engine.ActiveScene;
        if (scene is null) return null;
        if (_sheet is null || _sheet.GameObject.Scene != scene || _sheet.GameObject.Destroyed) _sheet = ShareSheet.Build(scene, this);
        return _sheet;
    }
}

/// The share sheet "pnlBagikan": the card, in its two shapes once its square is saved too (the card as it is, 9:16,
/// or the square for chats), and copy picture (only with a clipboard program), copy text, save a copy of the shape
/// chosen to the Pictures folder, open its folder, close. A result card shows from its pixels as soon as they are
/// read, its actions turned on once its file is saved and shared; any other picture shows from its file. The share
/// reports back once: "Shared" after the first copy or save, "NotShared" when closed before any.
public sealed class ShareSheet : Component
{
    public const string SavedNamePrefix = "Rupawira-";
    // The preview takes most of the sheet, so that the card's names and score can be read in a small window; a
    // press on it shows the card over the whole window.
    private const float PreviewWidth = 680, PreviewHeight = 1209, PreviewY = -236;
    public const string PreviewHint = "Ketuk kartu untuk melihatnya besar";

    private DesktopShare _share = null!;
    private Image _preview = null!;
    private GameObject _previewFrame = null!;
    private Button _chooseCard = null!;
    private Button _chooseSquare = null!;
    private string? _square;
    private bool _squareChosen;
    private Sprite? _cardPreview;
    private Sprite? _squarePreview;
    private Text _status = null!;
    private GameObject _large = null!;
    private Image _largePicture = null!;
    private Button[] _actions = null!;
    private Button _copyPicture = null!;
    private Animator _animator = null!;
    private ShareRequest? _request;
    private bool _reported;
    private int _generation;
    private string? _lastSavedCopy;
    // The result card shown from its pixels, and the generation it was shown in (a later one: closed or replaced).
    private CardOnItsWay? _card;
    private int _cardGeneration;

    internal static ShareSheet Build(Scene scene, DesktopShare share)
    {
        var root = UiKit.Root(scene, "bagikanLayer");
        var (panel, card) = ExitDialogContent.ModalPanel(root, "pnlBagikan", "bagikanCard", 1040, 1880);
        // Opaque, so the result card behind does not show through the sheet's texts.
        card.GetComponent<Image>()!.Color = UiKit.Card.WithAlpha(1);
        var sheet = panel.AddComponent<ShareSheet>();
        sheet._share = share;
        UiKit.Label(card, "txtJudulBagikan", "BAGIKAN HASIL", 0, -880, 900, 80, 48, FontKind.Mono, UiKit.Cyan);
        sheet._previewFrame = UiKit.Panel(card, "bingkaiKartuBagikan", 0, PreviewY, PreviewWidth + 24, PreviewHeight + 24, UiKit.Night, 20, UiKit.Cyan.WithAlpha(0.6f), 3);
        sheet._previewFrame.AddComponent<PressArea>().Pressed = sheet.ShowLarge;
        sheet._preview = UiKit.Picture(card, "imgKartuBagikan", 0, PreviewY, PreviewWidth, PreviewHeight, null);
        UiKit.Label(card, "txtPetunjukKartuBagikan", PreviewHint, 0, 405, 900, 40, 26, color: UiKit.Muted);
        sheet._chooseCard = UiKit.Button(card, "btnKartuPenuh", "Kartu 9:16", -150, 460, 280, 76, sheet.ChooseCard, UiKit.Cyan, 32, filled: false);
        sheet._chooseSquare = UiKit.Button(card, "btnKartuPersegi", "Persegi 1:1", 150, 460, 280, 76, sheet.ChooseSquare, UiKit.Cyan, 32, filled: false);
        sheet._status = UiKit.Label(card, "txtStatusBagikan", "", 0, 535, 900, 50, 32, color: UiKit.Lime);
        sheet._copyPicture = UiKit.Button(card, "btnSalinGambar", "Salin Gambar", 0, 0, 440, 104, sheet.CopyPicture, UiKit.Cyan, 38);
        sheet._actions = new[]
        {
            sheet._copyPicture,
            UiKit.Button(card, "btnSalinTeks", "Salin Teks", 0, 0, 440, 104, sheet.CopyText, UiKit.Magenta, 38),
            UiKit.Button(card, "btnSimpanSalinan", "Simpan Salinan", 0, 0, 440, 104, sheet.SaveCopy, UiKit.Lime, 38),
            UiKit.Button(card, "btnBukaFolder", "Buka Folder", 0, 0, 440, 104, sheet.OpenFolder, UiKit.Amber, 38),
        };
        UiKit.Button(card, "btnTutupBagikan", "Tutup", 0, 862, 380, 96, sheet.Close, UiKit.Muted, 44, filled: false);
        ExitDialogContent.ModalInOut(panel, card);
        sheet._animator = panel.GetComponent<Animator>()!;
        UiKit.Modal(panel, sheet.Close); // Escape closes it

        // The card over the whole window, in front of the sheet: a press or Escape anywhere goes back to it.
        sheet._large = UiKit.Box(root, "pnlKartuBesar", 0, 0, Canvas.Width, Canvas.Height);
        sheet._largePicture = UiKit.Picture(sheet._large, "imgKartuBesar", 0, 0, Canvas.Width, Canvas.Height, null);
        sheet._large.AddComponent<PressArea>().Pressed = sheet.HideLarge;
        UiKit.Modal(sheet._large, sheet.HideLarge);
        sheet._large.SetActive(false);
        return sheet;
    }

    /// Shows a result card from its pixels as soon as they are read, while its files are being saved, its actions
    /// off until its share comes; the square's choice is offered once the square is saved. A share still open is
    /// reported as not shared first.
    public void ShowCard(CardOnItsWay card)
    {
        Reset(request: null);
        _card = card;
        _cardGeneration = _generation;
        var generation = _generation;
        // Scaled on the worker that reads the pixels in, so that the sheet opens in the frame after they are in.
        card.Pixels.ContinueWith(pixels => pixels.Result is { } picture ? Scale(picture) : null, TaskScheduler.Default)
            .ContinueWith(preview => Engine.PostToMainThread(() =>
            {
                if (GameObject.Destroyed || generation != _generation || !preview.IsCompletedSuccessfully || preview.Result is not { } scaled) return;
                _cardPreview = Sprite.Create(scaled);
                LayOutActions(withPicture: _share.Targets.PictureCopier is not null);
                TurnActions(on: _request is not null);
                Choose(square: false);
                Show();
                Engine.Log.Info(FormattableString.Invariant(
                    $"share sheet: card shown {Engine.Clock.FrameCount - card.PressFrame} frames and {card.Pressed.Elapsed.TotalMilliseconds:0.0} ms after the press"));
            }), TaskScheduler.Default);
        Task.WhenAll(card.Square, card.SquareSaved).ContinueWith(_ =>
        {
            if (card.SquareSaved.Result && card.Square.Result is { } square)
                Scaled(square, generation, sprite =>
                {
                    _squarePreview = sprite;
                    _square = card.SquarePath;
                    _chooseCard.GameObject.SetActive(true);
                    _chooseSquare.GameObject.SetActive(true);
                });
        }, TaskScheduler.Default);
    }

    /// Shows a saved picture with its actions; the result card shown from its pixels keeps its picture and turns
    /// its actions on. A share still open is reported as not shared first; the share of a card closed before its
    /// file was saved is reported as not shared at once, and the sheet stays closed.
    public void Open(ShareRequest request, CardOnItsWay? shown = null)
    {
        if (shown is not null && ReferenceEquals(shown, _card))
        {
            _request = request;
            _reported = false;
            if (_cardGeneration != _generation) ReportOnce(ShareResult.NotShared, "");
            else if (_cardPreview is not null) TurnActions(on: true); // else they come on with the card
            return;
        }
        Reset(request);
        LayOutActions(withPicture: _share.Targets.PictureCopier is not null);
        Choose(square: false);
        Show();
        var opened = System.Diagnostics.Stopwatch.StartNew();
        if (request.Picture is { } path)
            LoadPreview(path, _generation, sprite =>
            {
                _cardPreview = sprite;
                Engine.Log.Info(FormattableString.Invariant($"share sheet: card shown {opened.Elapsed.TotalMilliseconds:0.0} ms after the sheet opened"));
            });
    }

    private void Reset(ShareRequest? request)
    {
        HideLarge();
        ReportOnce(ShareResult.NotShared, "");
        _request = request;
        _reported = false;
        _generation++;
        _card = null;
        _square = null;
        _cardPreview = _squarePreview = null;
        _status.Value = "";
        _chooseCard.GameObject.SetActive(false);
        _chooseSquare.GameObject.SetActive(false);
    }

    // The actions wait, dimmed, for the file they work on.
    private void TurnActions(bool on)
    {
        foreach (var action in _actions)
        {
            action.Interactable = on;
            action.GameObject.Alpha = on ? 1f : 0.4f;
        }
    }

    /// The picture the actions work on: the card, or its square when that is chosen.
    public string? ChosenPicture => _squareChosen && _square is not null ? _square : _request?.Picture;

    public void ChooseCard() => Choose(square: false);

    public void ChooseSquare() => Choose(square: _square is not null);

    private void Choose(bool square)
    {
        _squareChosen = square;
        _preview.Sprite = square ? _squarePreview : _cardPreview;
        var height = square ? PreviewWidth : PreviewHeight;
        _preview.GameObject.Rect.Size = new Vector2(PreviewWidth, height);
        _previewFrame.Rect.Size = new Vector2(PreviewWidth + 24, height + 24);
        Highlight(_chooseCard, !square);
        Highlight(_chooseSquare, square);
    }

    private static void Highlight(Button choice, bool chosen) =>
        choice.GameObject.GetComponent<Image>()!.Color = chosen ? UiKit.Cyan.WithAlpha(0.35f) : Color.Clear;

    /// Shows only a message and the close button.
    public void ShowProblem(string message)
    {
        Reset(request: null);
        _preview.Sprite = null;
        _status.Value = message;
        _status.Color = UiKit.Amber;
        foreach (var action in _actions) action.GameObject.SetActive(false);
        Show();
    }

    public void CopyPicture()
    {
        if (ChosenPicture is not { } path || _share.Targets.PictureCopier is not { } copier) return;
        Work(() => _share.Targets.CopyPicture(path), "Gambar disalin", "Gambar tidak bisa disalin", copier,
            $"picture copy with {copier} failed");
    }

    public void CopyText()
    {
        if (_request is null) return;
        // The result in words on the invitation's first line, which the invitation leaves blank for it.
        var result = ResultLine.Of(Engine);
        var invitation = _request.Text ?? "";
        Engine.Host.SetClipboard(result is null ? invitation : invitation.StartsWith('\n') ? result + invitation : result + "\n" + invitation);
        Tell("Teks dan tautan disalin", ok: true);
        ReportOnce(ShareResult.Shared, "clipboard");
    }

    public void SaveCopy()
    {
        if (ChosenPicture is not { } path) return;
        var folder = _share.Targets.PicturesFolder;
        var now = _share.Now();
        string? saved = null;
        Work(() => saved = SaveNewCopy(path, folder, now), () => "Tersimpan: " + _share.Targets.Shown(saved!), "Salinan tidak bisa disimpan",
            "pictures-folder", "saving a copy to " + folder + " failed", () =>
            {
                _lastSavedCopy = saved;
                Engine.Log.Info("card saved to " + saved);
            });
    }

    /// Opens the folder of the last saved copy; before any, the Pictures folder where copies go (made when missing).
    public void OpenFolder()
    {
        if (_request is null) return;
        var folder = _lastSavedCopy is { } copy ? Path.GetDirectoryName(copy)! : _share.Targets.PicturesFolder;
        Work(() =>
        {
            Directory.CreateDirectory(folder);
            _share.Targets.OpenFolder(folder);
        }, "Folder dibuka", "Folder tidak bisa dibuka", null, "opening " + folder + " failed");
    }

    /// Shows the shape chosen over the whole window (once its preview is there).
    public void ShowLarge()
    {
        if (_preview.Sprite is not { } picture) return;
        _largePicture.Sprite = picture;
        _large.SetActive(true);
    }

    public void HideLarge() => _large.SetActive(false);

    public void Close()
    {
        HideLarge();
        ReportOnce(ShareResult.NotShared, "");
        _request = null;
        _generation++;
        if (GameObject.ActiveSelf) _animator.SetTrigger("out");
    }

    /// Copies the card into the folder under "Rupawira-YYYYMMDD-HHMMSS.png", or "-2", "-3"... when that name is
    /// taken: an earlier copy is never replaced. The copy appears whole (written aside, then linked in), and is on
    /// the disk when the sheet says it is saved: it is the user's, unlike the app's own files, which are made again.
    public static string SaveNewCopy(string source, string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        var stem = SavedNamePrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var temp = Path.Combine(folder, "." + stem + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        File.Copy(source, temp);
        using (var copy = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) copy.Flush(flushToDisk: true);
        try
        {
            for (var n = 1; n <= 1000; n++)
            {
                var target = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(temp, target, overwrite: false);
                    Native.FlushDirectory(folder);
                    return target;
                }
                catch (IOException) when (File.Exists(target)) { /* taken meanwhile: the next number */ }
            }
            throw new IOException($"no free name for {stem}.png in {folder}");
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private void Show()
    {
        if (!GameObject.ActiveSelf || _animator.LastTrigger == "out") _animator.SetTrigger("in");
    }

    private void LayOutActions(bool withPicture)
    {
        _copyPicture.GameObject.SetActive(withPicture);
        var shown = Array.FindAll(_actions, a => a != _copyPicture || withPicture);
        for (var i = 0; i < shown.Length; i++)
        {
            var go = shown[i].GameObject;
            go.SetActive(true);
            // Two columns; an odd last button sits in the middle.
            var lastAlone = i == shown.Length - 1 && shown.Length % 2 == 1;
            go.Rect.Position = new Vector2(lastAlone ? 0 : (i % 2 == 0 ? -235 : 235), 625 + i / 2 * 116);
        }
        TurnActions(on: true);
        _status.Color = UiKit.Lime;
    }

    private void Work(Action work, string done, string failed, string? shareTarget, string logWhat, Action? then = null) =>
        Work(work, () => done, failed, shareTarget, logWhat, then);

    // Runs an action that touches the system on a worker; its outcome comes back to the frame thread, unless the
    // sheet has moved on to another share meanwhile.
    private void Work(Action work, Func<string> done, string failed, string? shareTarget, string logWhat, Action? then = null)
    {
        var generation = _generation;
        Tell("...", ok: true);
        Task.Run(work).ContinueWith(task => Engine.PostToMainThread(() =>
        {
            if (GameObject.Destroyed) return;
            if (task.Exception?.GetBaseException() is { } e)
            {
                Engine.Log.Error($"{logWhat}: {e.Message}");
                // A helper that did not answer in time was stopped; the status says so.
                if (generation == _generation) Tell(e is TimeoutException ? failed + " (waktu habis)" : failed, ok: false);
                return;
            }
            then?.Invoke();
            if (generation != _generation) return;
            Tell(done(), ok: true);
            if (shareTarget is not null) ReportOnce(ShareResult.Shared, shareTarget);
        }), TaskScheduler.Default);
    }

    private void Tell(string message, bool ok)
    {
        _status.Value = message;
        _status.Color = ok ? UiKit.Lime : UiKit.Amber;
    }

    private void ReportOnce(ShareResult result, string shareTarget)
    {
        if (_request is null || _reported) return;
        _reported = true;
        var callback = _request.Callback;
        if (callback is null) return;
        try { callback(result, shareTarget); }
        catch (Exception e) { Engine.ReportFailure(this, "share callback", e); }
    }

    // The card goes through the one decoder for pictures from files, at the size the sheet shows it.
    private void LoadPreview(string path, int generation, Action<Sprite> loaded)
    {
        PictureDecoder.DecodeAsync(path, (int)PreviewHeight).ContinueWith(task => Engine.PostToMainThread(() =>
        {
            if (GameObject.Destroyed || generation != _generation) return;
            if (task.IsCompletedSuccessfully && task.Result.Picture is { } picture)
            {
                loaded(Sprite.Create(picture.ToTexture("share card")));
                Choose(_squareChosen);
            }
            else Engine.Log.Warning($"share sheet: the card {path} could not be shown ({(task.IsCompletedSuccessfully ? task.Result.Reason : task.Exception?.GetBaseException().Message)})");
        }), TaskScheduler.Default);
    }

    // A picture in memory, scaled on a worker to the size the sheet shows it.
    private void Scaled(Texture2D picture, int generation, Action<Sprite> shown) =>
        Task.Run(() => Scale(picture)).ContinueWith(task => Engine.PostToMainThread(() =>
        {
            if (GameObject.Destroyed || generation != _generation) return;
            if (task.IsCompletedSuccessfully)
            {
                shown(Sprite.Create(task.Result));
                Choose(_squareChosen);
            }
            else Engine.Log.Warning($"share sheet: the card could not be shown ({task.Exception?.GetBaseException().Message})");
        }), TaskScheduler.Default);

    private Texture2D Scale(Texture2D picture)
    {
        var resizer = IImageResizer.Of(Engine);
        var scale = MathF.Min(PreviewWidth / picture.Width, PreviewHeight / picture.Height);
        var (width, height) = (Math.Max(1, (int)MathF.Round(picture.Width * scale)), Math.Max(1, (int)MathF.Round(picture.Height * scale)));
        var preview = new Texture2D(width, height) { Name = "share card" };
        resizer.Resize(picture.RawBytes, picture.Width, picture.Height, preview.RawBytes, width, height);
        return preview;
    }
}

/// A press target that the keyboard's ring passes over: the sheet's preview, and its large view.
internal sealed class PressArea : Component, IPointerTarget
{
    public Action? Pressed;

    public bool Interactable => true;

    public void OnClick() => Pressed?.Invoke();
}
