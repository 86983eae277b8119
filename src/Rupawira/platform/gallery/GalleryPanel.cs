using Rupawira.Engine;
using Rupawira.Platform.Faces;
using Rupawira.Scenes;

namespace Rupawira.Platform.Gallery;

/// The picker's overlay ("pnlGaleri"): the folder list, and the crop screen (CropScreen) over it. The list
/// shows a fixed grid of tiles that scroll by rows, so a folder of any size costs the same to draw; thumbnails
/// are decoded on workers and fill in as they arrive.
public sealed class GalleryPanel : Component, IKeyTarget, IScrollTarget
{
    public const string RootName = "pnlGaleri";
    public const int Columns = 3;
    public const int VisibleRows = 4;
    private const int TilesShown = Columns * VisibleRows;
    /// <summary>
    /// A threshold for clearing up, not a hard cap: RequestThumbnails looks at it after asking for
    /// decodes, so the cache can pass 240 until the next refresh. DropFarThumbnails then cuts it to
    /// at most 120 entries around the screen.
    /// </summary>
    private const int CachedThumbnails = 240;

    /// <summary>
    /// Shared by the caption labels and FitCaption. The labels neither wrap nor shrink, so the text
    /// has to be measured at the same width and size as it is drawn.
    /// </summary>
    private const float CaptionWidth = 290, CaptionSize = 26;

    private InWindowGalleryPicker _picker = null!;
    private GameObject _list = null!;
    private CropScreen _crop = null!;
    private InputField _pathField = null!;
    private Text _status = null!;
    private readonly Tile[] _tiles = new Tile[TilesShown];

    private string _folder = "";
    private IReadOnlyList<FolderEntry> _entries = [];
    // Whether each entry's first bytes are a picture's, as the listing found them.
    private bool[] _looksLikePicture = [];
    /// <summary>
    /// An index into _entries, not a tile position. It is 0 for an empty list too, so code that
    /// reads the entry must check the count first.
    /// </summary>
    private int _selected;
    private int _firstRow;
    /// <summary>
    /// Raised by each LoadFolder. With loads 4 and 5 under way, the result of 4 is dropped
    /// whichever finishes first.
    /// </summary>
    private int _listGeneration;
    private CancellationTokenSource _thumbnailCancel = new();
    // The thumbnails kept are of this folder; a decode asked for under an older generation is dropped.
    private string? _thumbnailFolder;
    /// <summary>
    /// Needed besides the cancellation token: a decode that had already finished may have its
    /// result waiting for the main thread, where cancelling no longer stops it.
    /// </summary>
    private int _thumbnailGeneration;
    // What the status line says of the folder (the picture count), shown again when a message is done with.
    private string _folderStatus = "";
    /// <summary>
    /// Keyed by path. Refused pictures are kept as well, with no sprite and a reason, so a refresh
    /// doesn't decode them again.
    /// </summary>
    private readonly Dictionary<string, Thumbnail> _thumbnails = new();
    private readonly Dictionary<string, string> _captions = new();
    /// <summary>
    /// Paths asked for and not yet answered. Refresh runs for each thumbnail that lands on screen,
    /// and without this set it would start the same decodes again.
    /// </summary>
    private readonly HashSet<string> _thumbnailsPending = new();
    // After Tab the focus ring is on one of the buttons: Enter then presses that, not the highlighted tile.
    private bool _ringHasEnter;

    // A picture is being opened or cut: the list and the crop screen wait.
    private bool _busy;

    /// <summary>
    /// The parts of one grid position. They are built once and refilled by Refresh with whichever
    /// entry has scrolled there.
    /// </summary>
    private sealed record Tile(GameObject Root, Image Frame, Image Thumbnail, Text Glyph, Text Reason, Text Caption);

    /// A tile's picture, or why it has none, and the listing of the file it was made from.
    private sealed record Thumbnail(Sprite? Sprite, string Reason, FolderEntry Entry);

    // The tile of a picture that decodes but not within a thumbnail's bound: the tap still opens it.
    private const string NoPreview = "Pratinjau tidak tersedia";

    // ---- building ----

    internal void Build(InWindowGalleryPicker picker)
    {
        _picker = picker;
        var root = GameObject;
        UiKit.Modal(root); // the folder list's and the crop screen's own groups inside it take the keys

        _list = UiKit.Panel(root, "pnlDaftarGaleri", 0, 0, 1040, 1880, UiKit.Card, 40, UiKit.Cyan);
        UiKit.Label(_list, "txtJudulGaleri", "PILIH FOTO", 0, -860, 900, 100, 58, FontKind.Mono, UiKit.Cyan);
        var fieldObject = UiKit.Panel(_list, "inputPathGaleri", 0, -745, 960, 96, UiKit.Night.WithAlpha(0.85f), 22, UiKit.Cyan, 3);
        _pathField = fieldObject.AddComponent<InputField>();
        _pathField.Placeholder = "Ketik atau tempel folder / berkas...";
        _pathField.FontSize = 30;
        _pathField.OnEndEdit(GoToTyped);
        UiKit.Button(_list, "btnGaleriNaik", "NAIK", -370, -630, 220, 90, GoUp, UiKit.Lime, 36, filled: false);
        _status = UiKit.Label(_list, "txtStatusGaleri", "", 120, -630, 740, 90, 30, color: UiKit.Muted, align: TextAnchor.MiddleLeft);

        for (int i = 0; i < TilesShown; i++)
        {
            int index = i;
            float x = (i % Columns - 1) * 325, y = -395 + i / Columns * 330;
            var tile = UiKit.Panel(_list, "tileGaleri" + i, x, y, 310, 316, UiKit.Night.WithAlpha(0.7f), 20, UiKit.Muted.WithAlpha(0.5f), 3);
            tile.AddComponent<Button>().OnClicked(() => TapTile(index));
            var thumbnail = UiKit.Picture(tile, "tileGaleri" + i + "Gambar", 0, -28, 290, 236, null);
            var glyph = UiKit.Label(tile, "tileGaleri" + i + "Tanda", "", 0, -60, 290, 150, 40, FontKind.Mono, UiKit.Amber);
            var reason = UiKit.Label(tile, "tileGaleri" + i + "Alasan", "", 0, 40, 280, 96, 26, color: UiKit.Magenta);
            var caption = UiKit.Label(tile, "tileGaleri" + i + "Nama", "", 0, 122, CaptionWidth, 56, CaptionSize, color: UiKit.Ink);
            caption.Wrap = false;
            caption.ShrinkToFit = false;
            _tiles[i] = new Tile(tile, tile.GetComponent<Image>()!, thumbnail, glyph, reason, caption);
        }
        UiKit.Button(_list, "btnGaleriBatal", "Batal", 0, 850, 420, 110, Cancel, UiKit.Magenta, 44, filled: false);
        _list.AddComponent<FocusScope>().Cancel = Cancel;

        _crop = CropScreen.Build(root, this);
        root.SetActive(false);
    }

    // ---- the folder list ----

    /// Whether the folder list (not the crop screen) is what the picker shows.
    internal bool ShowsList => _list.ActiveInHierarchy && !_crop.IsShown;

    internal bool Busy => _busy;

    /// Lists the folder on a worker, takes the names of its first screens into the window's font and decodes their
    /// thumbnails, so that opening the picker there later costs no new glyphs and no decoding.
    internal void Prepare(string folder)
    {
        // Read here, on the calling thread, so that the worker only uses the captured reference.
        var engine = Engine;
        Task.Run(() =>
        {
            FolderEntry[] first;
            try { first = PictureFolder.List(folder).Take(TilesShown * 2).ToArray(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
            {
                // Given up without a message, since nobody has opened the picker yet. ShowFolder
                // lists the folder again and reports the failure then.
                return;
            }
            engine.PostToMainThread(() =>
            {
                // If the picker was opened in the meantime it may show another folder, and
                // ThumbnailsOf below would throw that folder's thumbnails away.
                if (GameObject.Scene != engine.ActiveScene || GameObject.ActiveInHierarchy) return;
                var names = string.Concat(first.Select(e => e.Name));
                if (names.Length > 0) engine.Host.MeasureText(names, CaptionSize, FontKind.Sans);
                ThumbnailsOf(folder);
                RequestThumbnails(first, 0, first.Length);
            });
        });
    }

    // A new folder drops the thumbnails of the last one.
    private void ThumbnailsOf(string folder)
    {
        // Opening the same folder again keeps its thumbnails, which is what makes Prepare pay off.
        // Entries that changed in between are caught by ThumbnailOf.
        if (folder == _thumbnailFolder) return;
        StopThumbnails();
        _thumbnails.Clear();
        _thumbnailFolder = folder;
    }

    // The decodes under way are cancelled; what they would bring is dropped.
    private void StopThumbnails()
    {
        _thumbnailCancel.Cancel();
        _thumbnailCancel = new CancellationTokenSource();
        _thumbnailGeneration++;
        // A cancelled decode returns without posting anything, so nobody else would remove its
        // path. Left here, that path would count as pending and its thumbnail would not be asked
        // for again.
        _thumbnailsPending.Clear();
    }

    internal void ShowFolder(string folder)
    {
        GameObject.SetActive(true);
        _list.SetActive(true);
        _crop.Hide();
        _busy = false;
        LoadFolder(folder, selectName: null);
    }

    /// Lists the folder on a worker; the status line then shows the message given, else the picture count.
    private void LoadFolder(string folder, string? selectName, string? message = null)
    {
        int generation = ++_listGeneration;
        ThumbnailsOf(folder);
        _folder = folder;
        _pathField.Text = ShownFolder;
        _status.Value = "Membuka folder...";
        var engine = Engine;
        Task.Run(() =>
        {
            IReadOnlyList<FolderEntry>? entries = null;
            bool[] looksLikePicture = [];
            string? error = null;
            try
            {
                entries = PictureFolder.List(folder);
                // The count is of pictures: a file only named like one is listed, with its reason on its tile.
                looksLikePicture = new bool[entries.Count];
                for (int i = 0; i < entries.Count; i++)
                    looksLikePicture[i] = !entries[i].IsFolder && PictureDecoder.LooksLikePictureFile(entries[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
            {
                error = e.GetType().Name;
            }
            engine.PostToMainThread(() => ShowEntries(generation, folder, entries, looksLikePicture, error, selectName, message));
        });
    }

    private void ShowEntries(int generation, string folder, IReadOnlyList<FolderEntry>? entries, bool[] looksLikePicture,
        string? error, string? selectName, string? message)
    {
        if (generation != _listGeneration || GameObject.Scene != Engine.ActiveScene) return;
        if (entries is null)
        {
            Engine.Log.Warning($"galeri: folder '{folder}' cannot be read ({error})");
            _entries = [];
            _looksLikePicture = [];
            _folderStatus = "Folder tidak bisa dibuka.";
        }
        else
        {
            _picker.LastFolder = folder;
            _entries = entries;
            _looksLikePicture = looksLikePicture;
            var pictures = looksLikePicture.Count(looks => looks);
            _folderStatus = pictures == 0 ? "Tidak ada gambar di folder ini." : $"{pictures} gambar";
        }
        _status.Value = message ?? _folderStatus;
        _captions.Clear();
        int found = selectName is null ? -1 : IndexOfName(selectName);
        _seekingFirstPicture = found < 0;
        _selected = found >= 0 ? found : Math.Max(0, FirstPictureFrom(0));
        _firstRow = 0;
        ScrollToSelected();
        Refresh();
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // The list's folder as its path field shows it, the home folder as "~".
    private string ShownFolder => PictureFolder.Shown(_folder, Home);

    // A folder opened without a name to select starts on its first picture: not on a folder, and not on a file
    // whose thumbnail turns out to be refused, until the user moves the selection.
    private bool _seekingFirstPicture;

    private int FirstPictureFrom(int start)
    {
        for (int i = start; i < _entries.Count; i++)
            if (_looksLikePicture[i] && !Refused(i)) return i;
        return -1;
    }

    private bool Refused(int index) =>
        index < _entries.Count && ThumbnailOf(_entries[index]) is { Sprite: null } known && known.Reason != NoPreview;

    private int IndexOfName(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Rounds up so a part-filled last row counts: 13 entries give (13 + 2) / 3 = 5 rows, and none
    /// give 0.
    /// </summary>
    private int Rows => (_entries.Count + Columns - 1) / Columns;

    private void Refresh()
    {
        TakeInNames();
        for (int i = 0; i < TilesShown; i++)
        {
            int index = _firstRow * Columns + i;
            var tile = _tiles[i];
            if (index >= _entries.Count)
            {
                tile.Root.SetActive(false);
                continue;
            }
            tile.Root.SetActive(true);
            var entry = _entries[index];
            tile.Caption.Value = Ellipsized(entry.IsFolder ? entry.Name + Path.DirectorySeparatorChar : entry.Name);
            tile.Reason.Value = "";
            tile.Frame.OutlineColor = index == _selected ? UiKit.Magenta : entry.IsFolder ? UiKit.Amber.WithAlpha(0.6f) : UiKit.Muted.WithAlpha(0.5f);
            tile.Frame.OutlineWidth = index == _selected ? 6 : 3;
            if (entry.IsFolder)
            {
                tile.Thumbnail.Sprite = null;
                tile.Glyph.Value = "FOLDER";
                continue;
            }
            if (ThumbnailOf(entry) is { } thumbnail)
            {
                tile.Thumbnail.Sprite = thumbnail.Sprite;
                tile.Glyph.Value = thumbnail.Sprite is not null ? "" : thumbnail.Reason == NoPreview ? "FOTO" : "!";
                tile.Reason.Value = thumbnail.Reason;
                tile.Reason.Color = thumbnail.Reason == NoPreview ? UiKit.Muted : UiKit.Magenta;
            }
            else
            {
                tile.Thumbnail.Sprite = null;
                tile.Glyph.Value = "...";
            }
        }
        RequestThumbnails();
    }

    // The tiles on screen first, then the next screenful, so scrolling on finds them ready.
    private void RequestThumbnails()
    {
        // With _firstRow at 2 this asks for entries 6 to 29: twelve on screen and the twelve after
        // them, or fewer at the end of the list.
        int first = _firstRow * Columns;
        RequestThumbnails(_entries, first, Math.Min(_entries.Count, first + TilesShown * 2));
        if (_thumbnails.Count > CachedThumbnails) DropFarThumbnails(first);
    }

    private void RequestThumbnails(IReadOnlyList<FolderEntry> entries, int first, int end)
    {
        for (int i = first; i < end; i++)
        {
            var entry = entries[i];
            // The order of the tests matters because Add changes the set. It is reached only for a
            // picture without a current thumbnail, and returns false when that path is already
            // pending.
            if (entry.IsFolder || ThumbnailOf(entry) is not null || !_thumbnailsPending.Add(entry.Path)) continue;
            LoadThumbnail(entry, _thumbnailGeneration, _thumbnailCancel.Token);
        }
    }

    // A thumbnail of a file that has changed since is not its thumbnail.
    private Thumbnail? ThumbnailOf(FolderEntry entry) =>
        _thumbnails.TryGetValue(entry.Path, out var thumbnail) && thumbnail.Entry == entry ? thumbnail : null;

    private void LoadThumbnail(FolderEntry entry, int generation, CancellationToken cancel)
    {
        var path = entry.Path;
        var engine = Engine;
        var workers = _picker.ThumbnailWorkers;
        Task.Run(async () =>
        {
            Texture2D? texture = null;
            string reason;
            try
            {
                // Limits how many decodes run at once. The wait lies outside the inner try, so a
                // wait that is cancelled doesn't release a slot it never got.
                await workers.WaitAsync(cancel).ConfigureAwait(false);
                try
                {
                    var result = PictureDecoder.Decode(path, PictureLimits.Thumbnail(InWindowGalleryPicker.ThumbnailSide), cancel);
                    texture = result.Picture?.ToTexture("thumbnail");
                    reason = result.Refusal == PictureRefusal.OverUseLimit ? NoPreview : result.Message;
                }
                finally { workers.Release(); }
            }
            catch (OperationCanceledException) { return; }
            // The texture is made on the worker, but the lambda's body, and so Sprite.Create, runs
            // on the main thread. The entry goes along so that ThumbnailOf can later tell whether
            // the file has changed.
            engine.PostToMainThread(() => ShowThumbnail(generation, new Thumbnail(texture is null ? null : Sprite.Create(texture), reason, entry)));
        }, cancel);
    }

    private void ShowThumbnail(int generation, Thumbnail thumbnail)
    {
        if (generation != _thumbnailGeneration) return;
        _thumbnailsPending.Remove(thumbnail.Entry.Path);
        _thumbnails[thumbnail.Entry.Path] = thumbnail;
        if (!GameObject.ActiveInHierarchy) return;
        if (_seekingFirstPicture && Refused(_selected) && FirstPictureFrom(_selected + 1) is >= 0 and var next)
        {
            _selected = next;
            ScrollToSelected();
            Refresh();
            return;
        }
        for (int i = 0; i < TilesShown; i++)
        {
            int index = _firstRow * Columns + i;
            if (index < _entries.Count && _entries[index] == thumbnail.Entry) { Refresh(); return; }
        }
    }

    private void DropFarThumbnails(int first)
    {
        var keep = new HashSet<string>();
        // Keeps four screens before the first shown entry and six from it onwards. With first at
        // 60 that is entries 12 to 131, 120 in all.
        for (int i = Math.Max(0, first - TilesShown * 4); i < Math.Min(_entries.Count, first + TilesShown * 6); i++) keep.Add(_entries[i].Path);
        foreach (var path in _thumbnails.Keys.Where(p => !keep.Contains(p)).ToArray()) _thumbnails.Remove(path);
    }

    // The names on screen are measured whole by the host before the layout measures them character by character:
    // the window's font takes in the characters it has not drawn yet (accents, other scripts) in one go, not one
    // new atlas per character in one frame.
    private void TakeInNames()
    {
        var names = new System.Text.StringBuilder();
        for (int index = _firstRow * Columns, end = Math.Min(_entries.Count, index + TilesShown); index < end; index++)
            if (!_captions.ContainsKey(_entries[index].Name)) names.Append(_entries[index].Name);
        if (names.Length > 0) Engine.Host.MeasureText(names.ToString(), CaptionSize, FontKind.Sans);
    }

    // A name wider than its tile ends with an ellipsis, cut at a whole character.
    private string Ellipsized(string name)
    {
        // Without the cache each refresh would repeat the search in FitCaption, with its several
        // measurements, for the names on screen.
        if (_captions.TryGetValue(name, out var known)) return known;
        return _captions[name] = FitCaption(name);
    }

    private string FitCaption(string name)
    {
        var layout = Engine.Events.TextLayout;
        if (layout.Measure(name, CaptionSize, FontKind.Sans) <= CaptionWidth) return name;
        // Binary search for the longest prefix that fits together with the ellipsis, taking longer
        // text to be wider. If not even one character fits, low stays 0 and the ellipsis stands
        // alone.
        int low = 0, high = name.Length;
        while (low < high)
        {
            // Rounds up so the loop ends: with low 3 and high 4, mid is 4, and either branch
            // closes the gap. Rounding down would give 3 and set low to 3 again without end.
            int mid = (low + high + 1) / 2;
            if (layout.Measure(string.Concat(Prefix(name, mid), "…"), CaptionSize, FontKind.Sans) <= CaptionWidth) low = mid;
            else high = mid - 1;
        }
        return string.Concat(Prefix(name, low), "…");
    }

    // The first units of the text, not splitting a surrogate pair.
    private static ReadOnlySpan<char> Prefix(string text, int length) =>
        text.AsSpan(0, length > 0 && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length);

    private void Select(int index)
    {
        _seekingFirstPicture = false;
        if (_entries.Count == 0) return;
        _selected = Math.Clamp(index, 0, _entries.Count - 1);
        ScrollToSelected();
        Refresh();
    }

    private void ScrollToSelected()
    {
        // Scrolls no further than needed to show the selected row. Entry 20 is in row 6, so from
        // the top _firstRow becomes 6 - 4 + 1 = 3 and rows 3 to 6 are shown.
        int row = _selected / Columns;
        if (row < _firstRow) _firstRow = row;
        if (row >= _firstRow + VisibleRows) _firstRow = row - VisibleRows + 1;
        _firstRow = Math.Clamp(_firstRow, 0, Math.Max(0, Rows - VisibleRows));
    }

    public void OnScroll(float amount)
    {
        if (!_list.ActiveInHierarchy || _crop.IsShown)
        {
            if (_crop.IsShown) _crop.OnScroll(amount);
            return;
        }
        int rows = amount > 0 ? -1 : 1;
        _seekingFirstPicture = false;
        _firstRow = Math.Clamp(_firstRow + rows, 0, Math.Max(0, Rows - VisibleRows));
        // The selection stays on screen, so the keys carry on from what the user sees.
        int firstShown = _firstRow * Columns, lastShown = Math.Min(_entries.Count, firstShown + TilesShown) - 1;
        if (_entries.Count > 0) _selected = Math.Clamp(_selected, firstShown, Math.Max(firstShown, lastShown));
        Refresh();
    }

    private void TapTile(int tile)
    {
        int index = _firstRow * Columns + tile;
        if (index >= _entries.Count) return;
        _seekingFirstPicture = false;
        _selected = index;
        OpenSelected();
    }

    private void OpenSelected()
    {
        // The bounds test also covers an empty list, where _selected is 0.
        if (_busy || _selected >= _entries.Count) return;
        var entry = _entries[_selected];
        if (entry.IsFolder) LoadFolder(entry.Path, selectName: null);
        else OpenPicture(entry.Path, fromList: true);
    }

    private void GoUp()
    {
        if (_busy) return;
        var parent = Directory.GetParent(_folder);
        if (parent is null) return;
        // The name of the folder being left is passed on, so the parent's list opens with it
        // highlighted and in view.
        LoadFolder(parent.FullName, selectName: Path.GetFileName(_folder.TrimEnd(Path.DirectorySeparatorChar)));
    }

    private void GoToTyped(string typed)
    {
        if (_pathField.EndedByEscape)
        {
            _pathField.Text = ShownFolder; // backed out of the edit: the field shows where the list is
            return;
        }
        if (string.IsNullOrWhiteSpace(typed) || typed == _folder || typed == ShownFolder || _busy) return;
        string path;
        try
        {
            path = PictureFolder.Resolve(typed, _folder, Home);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _status.Value = "Alamat itu tidak dikenali.";
            return;
        }
        if (Directory.Exists(path)) LoadFolder(path, selectName: null);
        else if (File.Exists(path)) OpenPicture(path, fromList: true);
        else
        {
            Engine.Log.Info($"galeri: '{path}' does not exist");
            _status.Value = "Folder atau berkas tidak ditemukan.";
            _pathField.Text = ShownFolder;
        }
    }

    internal void Cancel()
    {
        Close();
        Engine.Log.Info("galeri: dibatalkan");
        _picker.RaiseCancelled();
    }

    private void Close()
    {
        StopThumbnails();
        _busy = false;
        _crop.Clear();
        GameObject.SetActive(false);
    }

    // ---- opening a picture ----

    internal void OpenPicture(string path, bool fromList)
    {
        if (_busy) return;
        _busy = true;
        GameObject.SetActive(true);
        if (!fromList)
        {
            // Straight from a drop: the list stays hidden behind the crop screen.
            _list.SetActive(false);
            _crop.ShowEmpty();
        }
        SetStatus(fromList, "Membuka foto...");
        var engine = Engine;
        var resizer = IImageResizer.Of(engine);
        var finder = engine.Services.Get<FaceFinder>();
        bool crop = _picker.Request.Crop;
        Task.Run(() =>
        {
            var result = PictureDecoder.Decode(path, InWindowGalleryPicker.DecodeMaxSide);
            Texture2D? display = null;
            DetectedFace? face = null;
            if (result.Picture is { } picture)
            {
                var (w, h) = PictureCut.Fit(picture.Width, picture.Height, InWindowGalleryPicker.DisplayMaxSide);
                display = PictureCut.Cut(picture.Rgba, picture.Width, picture.Height, (0, 0, picture.Width, picture.Height), Math.Max(w, h), resizer, "gallery");
                // The crop screen starts on the face; a picture delivered whole is not looked at.
                if (crop) face = finder?.Find(picture.Rgba, picture.Width, picture.Height);
            }
            engine.PostToMainThread(() => PictureOpened(path, fromList, result, display, face, finder?.IsAvailable == true));
        });
    }

    private void PictureOpened(string path, bool fromList, PictureDecodeResult result, Texture2D? display, DetectedFace? face, bool looked)
    {
        if (GameObject.Scene != Engine.ActiveScene || !GameObject.ActiveInHierarchy) return;
        _busy = false;
        if (result.Picture is not { } picture || display is null)
        {
            Engine.Log.Warning($"galeri: '{path}' refused: {result.Reason}");
            _picker.RaiseFailed(path, result.Reason);
            if (fromList)
            {
                // Stays until the user does something else in the picker.
                _status.Value = result.Message;
                if (_thumbnails.TryGetValue(path, out var shown) && shown.Sprite is null) _thumbnails[path] = shown with { Reason = result.Message };
                Refresh();
                return;
            }
            // A dropped file that cannot be used: back to the folder it is in, with the reason.
            var folder = Path.GetDirectoryName(path) is { Length: > 0 } d && Directory.Exists(d) ? d : _picker.LastFolder;
            _list.SetActive(true);
            _crop.Hide();
            LoadFolder(folder, selectName: Path.GetFileName(path), message: result.Message);
            return;
        }

        if (!_picker.Request.Crop)
        {
            Deliver(path, picture, (0, 0, picture.Width, picture.Height));
            return;
        }
        _list.SetActive(false);
        _crop.Show(path, picture, display, fromList, _picker.Request.X, _picker.Request.Y, face, looked);
    }

    private void SetStatus(bool list, string text)
    {
        if (list) _status.Value = text;
        else _crop.Status = text;
    }

    /// Back from the crop screen to the list, with the highlight on the picture the user came back from.
    internal void BackToList()
    {
        _list.SetActive(true);
        _status.Value = _folderStatus;
        Refresh();
    }

    // The select event at once, the load event once the photo is cut on a worker.
    internal void Deliver(string path, DecodedPicture picture, (int X, int Y, int Width, int Height) rect)
    {
        _busy = true;
        var orientation = ImageOrientations.From(picture.Origin);
        if (Engine.Services.Get<PhotoFace>() is { } photoFace) photoFace.Face = PhotoFace.OnPhoto(_crop.Face, rect.X, rect.Y, rect.Width, rect.Height);
        _picker.RaiseSelected(path, orientation);
        SetStatus(_list.ActiveInHierarchy, "Menyiapkan foto...");
        var engine = Engine;
        var resizer = IImageResizer.Of(engine);
        Task.Run(() =>
        {
            var photo = PictureCut.Cut(picture.Rgba, picture.Width, picture.Height, rect, InWindowGalleryPicker.PhotoMaxSide, resizer, "galleryPhoto");
            engine.PostToMainThread(() =>
            {
                if (GameObject.Scene != Engine.ActiveScene) return;
                Close();
                Engine.Log.Info($"galeri: {Path.GetFileName(path)} cropped to {rect.Width}x{rect.Height} at ({rect.X}, {rect.Y})");
                _picker.RaiseLoaded(path, photo, orientation);
            });
        });
    }

    // ---- keys ----

    public bool OnKey(Key key, bool ctrl, bool shift)
    {
        if (key == Key.Tab) _ringHasEnter = true;
        if (key is Key.Tab or Key.Space || key == Key.Enter && _ringHasEnter && Engine.Events.Selected is not null) return false;
        _ringHasEnter = false;
        if (_crop.IsShown) return _crop.OnKey(key);
        switch (key)
        {
            case Key.Left: Select(_selected - 1); return true;
            case Key.Right: Select(_selected + 1); return true;
            case Key.Up: Select(_selected - Columns); return true;
            case Key.Down: Select(_selected + Columns); return true;
            case Key.PageUp: Select(_selected - TilesShown); return true;
            case Key.PageDown: Select(_selected + TilesShown); return true;
            case Key.Home: Select(0); return true;
            case Key.End: Select(_entries.Count - 1); return true;
            case Key.Enter: OpenSelected(); return true;
            case Key.Backspace: GoUp(); return true;
            case Key.Escape: Cancel(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Stops waiting and running thumbnail decodes; unlike StopThumbnails it makes no new token
    /// source, as the panel won't ask for more.
    /// </summary>
    protected internal override void OnDestroy() => _thumbnailCancel.Cancel();
}
