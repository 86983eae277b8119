using Rupawira.Engine;

namespace Rupawira.TextFx;

// Placeholders so scenes can be wired by name while the narration is being written.
public sealed class MtTextDialog : Component { }
public sealed class MtTextJodoh : Component { }
public sealed class MtTextPemeran : Component { }
public sealed class MtTextProfesi : Component { }
public sealed class MtTextFtv : Component { }
