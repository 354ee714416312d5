using Platform.Scene;

namespace Tamblo.Zar.MetaContent;

/// <summary>A scene component of the meta content that the meta root starts.</summary>
public abstract class MetaController : Behaviour, IInGameMeta
{
    public abstract void Init();
    public abstract void DeInit();
}
