# The code this round's other helpers landed: JSON reads, links, signals (w27); the share press (w28); faces and
# the crop (w29); the per-system layers (w30); dialogs and notices (w31a); the reveal, the arrows' repeat, the
# prank hold and the remembered identity (w31b). See probe.py for the format.
J = "src/Rupawira.Engine/Core/JsonFile.cs"
AF = "src/Rupawira.Engine/Core/AtomicFile.cs"
LS = "src/Rupawira.Desktop/life/LeaveSignals.cs"
SS = "src/Rupawira/media/ScreenshotSave.cs"
DS = "src/Rupawira/platform/share/DesktopShare.cs"
RL = "src/Rupawira/media/ResultLine.cs"
FC = "src/Rupawira/media/FaceCutout.cs"
FT = "src/Rupawira/media/FaceTracker.cs"
FS = "src/Rupawira/media/FaceScan.cs"
BF = "src/Rupawira/platform/faces/BlazeFace.cs"
CF = "src/Rupawira/platform/gallery/CropFrame.cs"
SF = "src/Rupawira.Desktop/platform/SystemFonts.cs"
WS = "src/Rupawira.Desktop/platform/windows/WindowsSystem.cs"
LX = "src/Rupawira.Desktop/platform/linux/LinuxSystem.cs"
PN = "src/Rupawira/shell/PageNotice.cs"
EV = "src/Rupawira.Engine/UI/EventSystem.cs"
SC = "src/Rupawira/textfx/ScoreCountUp.cs"
RW = "src/Rupawira/shell/RepeatWhileHeld.cs"
PG = "src/Rupawira/shell/PrankGate.cs"
PI = "src/Rupawira/shell/PreviousIdentity.cs"

MUTATIONS = [
    # ---- w27 ----
    dict(id="O1", file=J, suite="headless", why="JSON: bytes that are not UTF-8 let through",
         old='        if (!Utf8.IsValid(bytes.Span)) throw new InvalidDataException($"the file is not UTF-8 text (a broken byte at offset {BrokenByte(bytes.Span)})");\n', new=""),
    dict(id="O2", file=J, suite="headless", why="JSON: lone surrogates not looked for",
         old="            CheckTexts(document.RootElement);\n", new=""),
    dict(id="O3", file=J, suite="headless", why="JSON: a number out of range escapes as an OverflowException",
         old="or InvalidOperationException or OverflowException or ArgumentException", new="or InvalidOperationException or ArgumentException"),
    dict(id="O4", file=LS, suite="desktop", why="SIGHUP not handled",
         old="                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),\n", new=""),
    dict(id="O5", file=LS, suite="desktop", why="SIGHUP named SIGTERM",
         old='            _ => "SIGHUP",', new='            _ => "SIGTERM",'),
    dict(id="O6", file=AF, suite="headless", why="a failed rename retried on every system, not only Windows",
         old="catch (Exception e) when (retry && attempt < retries", new="catch (Exception e) when (attempt < retries"),
    # ---- w28 ----
    dict(id="O7", file=SS, suite="headless", why="a card whose file failed to save is shared anyway",
         old="        if (Saved(engine, saving, path)) whenSaved(path);\n        while (!squareSaving.IsCompleted)", new="        Saved(engine, saving, path);\n        whenSaved(path);\n        while (!squareSaving.IsCompleted)"),
    dict(id="O8", file=DS, suite="headless", why="a card closed before its file was saved is never reported",
         old="            if (_cardGeneration != _generation) ReportOnce(ShareResult.NotShared, \"\");\n            else if", new="            if"),
    dict(id="O9", file=DS, suite="headless", why="the sheet's actions usable before the card's file is saved",
         old="            action.Interactable = on;", new="            action.Interactable = true;"),
    dict(id="O10", file=RL, suite="headless", why="the result line keeps a score's % and then drops the score",
         old="        score = score.TrimEnd('%');\n", new=""),
    dict(id="O11", file=RL, suite="headless", why="the film role line puts the film first",
         old='$"{role} ({film})"', new='$"{film} ({role})"'),
    # ---- w29 ----
    dict(id="O12", file=FC, suite="headless", why="the photo's square from the face's shorter side",
         old="Math.Max(face.Width, face.Height) * FaceMargin", new="Math.Min(face.Width, face.Height) * FaceMargin"),
    dict(id="O13", file=FC, suite="headless", why="the photo's square put off-centre (a whole side left of the face)",
         old="int x = Math.Clamp((int)MathF.Round(face.CenterX - side / 2f), 0, width - side);", new="int x = Math.Clamp((int)MathF.Round(face.CenterX - side), 0, width - side);"),
    dict(id="O14", file=FC, suite="headless", why="a margin of 1.2 instead of 2.2 around the face",
         old="public const float FaceMargin = 2.2f;", new="public const float FaceMargin = 1.2f;"),
    dict(id="O15", file=FC, suite="headless", why="a face found in a frame of another size used as it is",
         old="var faceHere = faceFrameWidth == width && faceFrameHeight == height ? face : null;", new="var faceHere = face;"),
    dict(id="O16", file=FT, suite="headless", why="no face said after a tenth of a second instead of a second",
         old="public const float LostAfter = 1f;", new="public const float LostAfter = 0.1f;"),
    dict(id="O17", file=FT, suite="headless", why="the face frame not mirrored like the view",
         old="        if (preview.MirrorX) left = area.Size.X - left - face.Width * scale;\n", new=""),
    dict(id="O18", file=FT, suite="headless", why="no face said while the detector is still loading",
         old="        if (finder.IsAvailable != true) _lastFound = now;\n", new=""),
    dict(id="O19", file=BF, suite="headless", why="a NaN score counts as a face",
         old="if (!(score >= threshold)) continue;", new="if (score < threshold) continue;"),
    dict(id="O20", file=BF, suite="headless", why="overlap divided by the sum of the areas, not the union",
         old="return both / (a.Width * a.Height + b.Width * b.Height - both);", new="return both / (a.Width * a.Height + b.Width * b.Height);"),
    dict(id="O21", file=BF, suite="headless", why="the weakest box of a face kept",
         old="candidates.Sort((a, b) => b.Score.CompareTo(a.Score));", new="candidates.Sort((a, b) => a.Score.CompareTo(b.Score));"),
    dict(id="O22", file=BF, suite="headless", why="anchors at the cells' corners, not their centres",
         old="new FacePoint((x + 0.5f) / cells * InputSide, (y + 0.5f) / cells * InputSide)", new="new FacePoint(x / (float)cells * InputSide, y / (float)cells * InputSide)"),
    dict(id="O23", file=BF, suite="headless", why="the letterbox's padding counted whole, not half on each side",
         old="public float PadX => (Math.Max(PictureWidth, PictureHeight) - PictureWidth) / 2f;", new="public float PadX => Math.Max(PictureWidth, PictureHeight) - PictureWidth;"),
    dict(id="O24", file=CF, suite="headless", why="the crop around the face zoomed by the inverse factor",
         old="float factor = float.IsFinite(width) && width > 0 ? width / largest.Width : 1;", new="float factor = float.IsFinite(width) && width > 0 ? largest.Width / width : 1;"),
    dict(id="O25", file=FS, suite="headless", why="the laser fitted to the face's shorter side",
         old="Math.Max(face.Width * size.X, face.Height * size.Y) / _sweepSide", new="Math.Min(face.Width * size.X, face.Height * size.Y) / _sweepSide"),
    # ---- w30 ----
    dict(id="O26", file=SF, suite="desktop", why="a folder beside home (/home/u2) shown as under it (~2)",
         old='path.StartsWith(root + "/", StringComparison.Ordinal)', new="path.StartsWith(root, StringComparison.Ordinal)"),
    dict(id="O27", file=WS, suite="desktop", why="Windows paths shown with forward slashes",
         old="public string Shown(string path) => path.Replace('/', '\\\\');", new="public string Shown(string path) => path;"),
    dict(id="O28", file=LX, suite="desktop", why="a relative XDG folder taken",
         old="environment.Variable(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : fallback", new="environment.Variable(variable) is { Length: > 0 } value ? value : fallback"),
    dict(id="O29", file=LX, suite="desktop", why="wl-copy chosen outside a Wayland session",
         old='if (!string.IsNullOrEmpty(variables("WAYLAND_DISPLAY")) && programs.Find("wl-copy") is not null)', new='if (programs.Find("wl-copy") is not null)'),
    dict(id="O30", file=WS, suite="desktop", why="explorer's exit code 1 taken as a failure",
         old="public bool Opened(ProgramOutcome outcome) => true;", new="public bool Opened(ProgramOutcome outcome) => outcome.ExitCode == 0;"),
    dict(id="O31", file=LX, suite="desktop", why="the lock's EWOULDBLOCK of macOS (35) on Linux",
         old="public const int LockHeldErrno = 11;", new="public const int LockHeldErrno = 35;"),
    # ---- w31a ----
    dict(id="O32", file=PN, suite="headless", why="the page notice's two lines swapped",
         old="_line.Value = copied ? CopiedLine : NotCopiedLine;", new="_line.Value = copied ? NotCopiedLine : CopiedLine;"),
    dict(id="O33", file=PN, suite="headless", why="the address said copied without checking the clipboard",
         old="copied = Engine.Host.GetClipboard() == address;", new="copied = true;"),
    dict(id="O34", file=EV, suite="headless", why="presses reach what lies behind a modal dialog",
         old="if (frontModal is { } modal) VisitBelow(modal.GameObject, visit);\n        else _engine.ActiveScene?.VisitActive(visit);", new="_engine.ActiveScene?.VisitActive(visit);"),
    # ---- w31b ----
    dict(id="O35", file=SC, suite="headless", why="the score counts up on real time (also while paused)",
         old="var dt = Engine.Clock.DeltaTime;", new="var dt = Engine.Clock.UnscaledDeltaTime;"),
    dict(id="O36", file=SC, suite="headless", why="a tick for the first number 0",
         old="if (number > 0 && _sinceTick >= TickGap)", new="if (_sinceTick >= TickGap)"),
    dict(id="O37", file=SC, suite="headless", why="the % left off while counting",
         old="        _suffix = text[digits..];", new='        _suffix = "";'),
    dict(id="O38", file=SC, suite="headless", why="leaving mid-count leaves the counted number on the line",
         old="        if (line is null) return;\n        line.Shown = null;\n        line.Color = restColor;", new="        if (line is null) return;\n        line.Color = restColor;"),
    dict(id="O39", file=RW, suite="headless", why="a held arrow steps once a frame at most",
         old="while (_held >= _nextAt - Clock.Tolerance)", new="if (_held >= _nextAt - Clock.Tolerance)"),
    dict(id="O40", file=RW, suite="headless", why="the release of a hold that stepped steps once more",
         old="        if (_repeated) _repeated = false;\n        else step?.Invoke();", new="        _repeated = false;\n        step?.Invoke();"),
    dict(id="O41", file=RW, suite="headless", why="the first repeat after 45 ms instead of 0.45 s",
         old="public const float FirstRepeatSeconds = 0.45f;", new="public const float FirstRepeatSeconds = 0.045f;"),
    dict(id="O42", file=PG, suite="headless", why="the hold's ring shows from the first frame of a tap",
         old="_held >= RingAfterSeconds - Clock.Tolerance", new="_held >= 0"),
    dict(id="O43", file=PG, suite="headless", why="'Siap' counted down while the panel is still up",
         old="if (_readyWaiting && gate?.panel is not { IsShown: true })", new="if (_readyWaiting)"),
    dict(id="O44", file=PI, suite="headless", why="'Pakai identitas sebelumnya' offered in the first quiz",
         old="button?.SetActive(Memory?.LastIdentity is not null);", new="button?.SetActive(true);"),
    dict(id="O45", file=PI, suite="headless", why="the remembered gender's toggles swapped",
         old='Need(last.Female ? female : male, "the gender toggles")', new='Need(last.Female ? male : female, "the gender toggles")'),
]
