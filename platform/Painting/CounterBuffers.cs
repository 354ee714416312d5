using Platform.Math;

namespace Platform.Painting;

/// <summary>
/// The working arrays of a <see cref="ChangeCounter"/> for one layer size: its mask, the mesh mask's coverage, the
/// mask's row runs and the reference image. A counter takes them from <see cref="PaintingSystem"/> and gives them back
/// when it is destroyed, so that the next job's counter over a layer of the same size makes none.
/// </summary>
internal sealed class CounterBuffers(int size)
{
    public readonly int Size = size;
    public readonly byte[] Mask = new byte[size];
    public byte[] Inside = [];
    public Color32[] Reference = [];
    // Most masks hold a run or two a row: room for four a row of a square layer before growing.
    public int[] RunStarts = new int[RunRoom(size)];
    public int[] RunLengths = new int[RunRoom(size)];

    private static int RunRoom(int size) => System.Math.Max(64, 4 * (int)MathF.Sqrt(size));
}
