namespace Tamblo.Zar.MetaContent;

/// <summary>A piece of meta content that the meta root starts and stops.</summary>
public interface IInGameMeta
{
    void Init();
    void DeInit();
}
