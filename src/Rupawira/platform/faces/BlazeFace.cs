namespace Rupawira.Platform.Faces;

/// A point in a picture's pixels (row 0 at the top).
public readonly record struct FacePoint(float X, float Y);

/// A face found in a picture, in that picture's pixels: its box, the model's confidence (0..1) and six landmarks
/// in the model's order (the person's right eye, left eye, nose tip, mouth, right ear, left ear).
public sealed record DetectedFace(float Left, float Top, float Width, float Height, float Score, FacePoint[] Landmarks)
{
    public float CenterX => Left + Width / 2;
    public float CenterY => Top + Height / 2;
    public FacePoint RightEye => Landmarks[0];
    public FacePoint LeftEye => Landmarks[1];
    public FacePoint Nose => Landmarks[2];
    public FacePoint Mouth => Landmarks[3];

    /// The same face in a picture scaled by (sx, sy) and then moved by (dx, dy).
    public DetectedFace Mapped(float sx, float sy, float dx = 0, float dy = 0) => new(
        Left * sx + dx, Top * sy + dy, Width * sx, Height * sy, Score,
        [.. Landmarks.Select(p => new FacePoint(p.X * sx + dx, p.Y * sy + dy))]);
}

/// How a picture was fitted into the model's square input: centred on a square of its longer side (the rest
/// padded), then scaled to the input's side. Maps the model's points back to the picture's pixels.
public readonly record struct Letterbox(int PictureWidth, int PictureHeight, int InputSide)
{
    /// Picture pixels per input pixel.
    public float Scale => Math.Max(PictureWidth, PictureHeight) / (float)InputSide;
    public float PadX => (Math.Max(PictureWidth, PictureHeight) - PictureWidth) / 2f;
    public float PadY => (Math.Max(PictureWidth, PictureHeight) - PictureHeight) / 2f;

    /// A face found in input pixels, in picture pixels.
    public DetectedFace ToPicture(DetectedFace inInput) => inInput.Mapped(Scale, Scale, -PadX, -PadY);
}

/// The short-range BlazeFace detector's outputs turned into faces: two heads of anchors (a 16×16 grid with 2
/// anchors a cell, then 8×8 with 6), each with a score logit and 16 numbers (box centre offset, box size and
/// six landmark offsets, all in input pixels relative to the anchor's centre); the overlapping boxes of one face
/// are merged by non-maximum suppression.
public static class BlazeFace
{
    public const int InputSide = 256;
    public const int ValuesPerAnchor = 16;
    public const int LandmarkCount = 6;
    public const int FineAnchors = 16 * 16 * 2;
    public const int CoarseAnchors = 8 * 8 * 6;
    /// Below this a box is no face: photos with none reached 0.62, faces score above 0.8.
    public const float ScoreThreshold = 0.75f;
    /// Boxes overlapping a better one by more than this (intersection over union) are the same face.
    public const float SameFaceOverlap = 0.3f;

    /// The anchors' centres in input pixels, fine head first; cells row by row, the anchors of a cell together.
    public static readonly FacePoint[] Anchors = MakeAnchors();

    private static FacePoint[] MakeAnchors()
    {
        var anchors = new FacePoint[FineAnchors + CoarseAnchors];
        int i = 0;
        foreach (var (cells, perCell) in new[] { (16, 2), (8, 6) })
            for (int y = 0; y < cells; y++)
                for (int x = 0; x < cells; x++)
                    for (int k = 0; k < perCell; k++)
                        anchors[i++] = new FacePoint((x + 0.5f) / cells * InputSide, (y + 0.5f) / cells * InputSide);
        return anchors;
    }

    /// The faces of both heads, best first, in input pixels. Scores are logits; boxes 16 numbers an anchor.
    public static List<DetectedFace> Decode(ReadOnlySpan<float> fineScores, ReadOnlySpan<float> fineBoxes,
        ReadOnlySpan<float> coarseScores, ReadOnlySpan<float> coarseBoxes, float threshold = ScoreThreshold)
    {
        if (fineScores.Length != FineAnchors || coarseScores.Length != CoarseAnchors
            || fineBoxes.Length != FineAnchors * ValuesPerAnchor || coarseBoxes.Length != CoarseAnchors * ValuesPerAnchor)
            throw new ArgumentException("the outputs do not have the detector's shapes");
        var candidates = new List<DetectedFace>();
        Collect(fineScores, fineBoxes, 0, threshold, candidates);
        Collect(coarseScores, coarseBoxes, FineAnchors, threshold, candidates);
        return Suppress(candidates);
    }

    private static void Collect(ReadOnlySpan<float> scores, ReadOnlySpan<float> boxes, int firstAnchor, float threshold, List<DetectedFace> into)
    {
        for (int i = 0; i < scores.Length; i++)
        {
            float score = Sigmoid(scores[i]);
            if (!(score >= threshold)) continue; // NaN is no face either
            var anchor = Anchors[firstAnchor + i];
            var v = boxes.Slice(i * ValuesPerAnchor, ValuesPerAnchor);
            float w = v[2], h = v[3];
            if (!(w > 0 && h > 0) || !float.IsFinite(v[0]) || !float.IsFinite(v[1])) continue;
            var landmarks = new FacePoint[LandmarkCount];
            for (int k = 0; k < LandmarkCount; k++)
                landmarks[k] = new FacePoint(anchor.X + v[4 + 2 * k], anchor.Y + v[5 + 2 * k]);
            into.Add(new DetectedFace(anchor.X + v[0] - w / 2, anchor.Y + v[1] - h / 2, w, h, score, landmarks));
        }
    }

    private static float Sigmoid(float logit) => 1 / (1 + MathF.Exp(-Math.Clamp(logit, -100, 100)));

    /// Best first; a box that overlaps a kept one too much is dropped.
    public static List<DetectedFace> Suppress(List<DetectedFace> candidates)
    {
        candidates.Sort((a, b) => b.Score.CompareTo(a.Score));
        var kept = new List<DetectedFace>();
        foreach (var face in candidates)
            if (!kept.Exists(k => Overlap(k, face) > SameFaceOverlap)) kept.Add(face);
        return kept;
    }

    /// Intersection over union of two boxes.
    public static float Overlap(DetectedFace a, DetectedFace b)
    {
        float w = Math.Min(a.Left + a.Width, b.Left + b.Width) - Math.Max(a.Left, b.Left);
        float h = Math.Min(a.Top + a.Height, b.Top + b.Height) - Math.Max(a.Top, b.Top);
        if (w <= 0 || h <= 0) return 0;
        float both = w * h;
        return both / (a.Width * a.Height + b.Width * b.Height - both);
    }

    /// Fills the model's input (InputSide² RGB values in -1..1, row by row) from an RGBA picture (row 0 at the
    /// top): centred on a black square of its longer side, sampled bilinearly. Returns how it was fitted.
    public static Letterbox Prepare(ReadOnlySpan<byte> rgba, int width, int height, Span<float> input)
    {
        if (width < 1 || height < 1 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {(long)width * height * 4} bytes, has {rgba.Length}");
        if (input.Length != InputSide * InputSide * 3) throw new ArgumentException("input is not the detector's size");
        var box = new Letterbox(width, height, InputSide);
        float scale = box.Scale, padX = box.PadX, padY = box.PadY;
        const float ToUnit = 1 / 127.5f;
        // The columns each input column samples are the same on every row: worked out once.
        Span<int> x0 = stackalloc int[InputSide];
        Span<float> fx = stackalloc float[InputSide];
        Span<bool> inside = stackalloc bool[InputSide];
        for (int ix = 0; ix < InputSide; ix++)
        {
            float sx = (ix + 0.5f) * scale - 0.5f - padX;
            inside[ix] = sx >= -0.5f && sx <= width - 0.5f;
            float clamped = Math.Clamp(sx, 0, width - 1);
            x0[ix] = Math.Min((int)clamped, width - 1);
            fx[ix] = clamped - x0[ix];
        }
        for (int iy = 0; iy < InputSide; iy++)
        {
            var row = input.Slice(iy * InputSide * 3, InputSide * 3);
            float sy = (iy + 0.5f) * scale - 0.5f - padY;
            if (sy < -0.5f || sy > height - 0.5f)
            {
                row.Fill(-1); // padding: black
                continue;
            }
            float clampedY = Math.Clamp(sy, 0, height - 1);
            int y0 = Math.Min((int)clampedY, height - 1), y1 = Math.Min(y0 + 1, height - 1);
            float fy = clampedY - y0;
            var top = rgba.Slice(y0 * width * 4, width * 4);
            var bottom = rgba.Slice(y1 * width * 4, width * 4);
            for (int ix = 0; ix < InputSide; ix++)
            {
                int o = ix * 3;
                if (!inside[ix])
                {
                    row[o] = row[o + 1] = row[o + 2] = -1;
                    continue;
                }
                int a = x0[ix] * 4, b = Math.Min(x0[ix] + 1, width - 1) * 4;
                float wx = fx[ix];
                for (int c = 0; c < 3; c++)
                {
                    float upper = top[a + c] + (top[b + c] - top[a + c]) * wx;
                    float lower = bottom[a + c] + (bottom[b + c] - bottom[a + c]) * wx;
                    row[o + c] = (upper + (lower - upper) * fy) * ToUnit - 1;
                }
            }
        }
        return box;
    }
}
