using Microsoft.ML.OnnxRuntime;
using Microsoft.ML.OnnxRuntime.Tensors;
using Rupawira.Engine;

namespace Rupawira.Platform.Faces;

/// The BlazeFace model in ONNX Runtime, on one thread. Detect may be called from any thread; calls take turns.
public sealed class FaceDetector : IDisposable
{
    /// A model file larger than this is not the detector's (it is about 600 KB).
    public const int MaxModelBytes = 16 << 20;

    private readonly InferenceSession _session;
    private readonly string _inputName;
    private readonly string[] _outputNames; // fine scores, fine boxes, coarse scores, coarse boxes
    private readonly float[] _input = new float[BlazeFace.InputSide * BlazeFace.InputSide * 3];
    private readonly RunOptions _run = new();
    private readonly object _turn = new();
    private bool _disposed;

    private FaceDetector(InferenceSession session, string inputName, string[] outputNames)
    {
        _session = session;
        _inputName = inputName;
        _outputNames = outputNames;
    }

    /// Loads the model and checks that its input and outputs are the detector's. Throws (IOException,
    /// InvalidDataException, OnnxRuntimeException, or a loading error of the runtime's native library) when it cannot.
    public static FaceDetector Load(string modelPath)
    {
        var bytes = ReadableFile.ReadBytes(modelPath, MaxModelBytes)
            ?? throw new FileNotFoundException($"no model file at {modelPath}");
        using var options = new SessionOptions
        {
            IntraOpNumThreads = 1,
            InterOpNumThreads = 1,
            ExecutionMode = ExecutionMode.ORT_SEQUENTIAL,
            GraphOptimizationLevel = GraphOptimizationLevel.ORT_ENABLE_ALL,
            LogSeverityLevel = OrtLoggingLevel.ORT_LOGGING_LEVEL_ERROR,
        };
        var session = new InferenceSession(bytes, options);
        try
        {
            if (session.InputMetadata.Count != 1 || !HasShape(session.InputMetadata.First().Value, 1, BlazeFace.InputSide, BlazeFace.InputSide, 3))
                throw new InvalidDataException("the model's input is not one 1x256x256x3 picture");
            string Output(int anchors, int values) => session.OutputMetadata.FirstOrDefault(o => HasShape(o.Value, 1, anchors, values)).Key
                ?? throw new InvalidDataException($"the model has no 1x{anchors}x{values} output");
            string[] outputs =
            [
                Output(BlazeFace.FineAnchors, 1), Output(BlazeFace.FineAnchors, BlazeFace.ValuesPerAnchor),
                Output(BlazeFace.CoarseAnchors, 1), Output(BlazeFace.CoarseAnchors, BlazeFace.ValuesPerAnchor),
            ];
            return new FaceDetector(session, session.InputMetadata.First().Key, outputs);
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    // A dimension the model leaves open (-1) matches any size.
    private static bool HasShape(NodeMetadata node, params int[] shape) =>
        node.ElementDataType == TensorElementType.Float && node.Dimensions.Length == shape.Length
        && node.Dimensions.Zip(shape).All(d => d.First == d.Second || d.First < 0);

    /// The most certain face in an RGBA picture (row 0 at the top), in the picture's pixels, or null when there is
    /// none.
    public DetectedFace? Detect(ReadOnlySpan<byte> rgba, int width, int height)
    {
        lock (_turn)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var box = BlazeFace.Prepare(rgba, width, height, _input);
            using var input = OrtValue.CreateTensorValueFromMemory(_input, [1, BlazeFace.InputSide, BlazeFace.InputSide, 3]);
            using var outputs = _session.Run(_run, [_inputName], [input], _outputNames);
            var faces = BlazeFace.Decode(outputs[0].GetTensorDataAsSpan<float>(), outputs[1].GetTensorDataAsSpan<float>(),
                outputs[2].GetTensorDataAsSpan<float>(), outputs[3].GetTensorDataAsSpan<float>());
            return faces is [var best, ..] ? box.ToPicture(best) : null;
        }
    }

    public void Dispose()
    {
        lock (_turn)
        {
            if (_disposed) return;
            _disposed = true;
            _session.Dispose();
            _run.Dispose();
        }
    }
}
