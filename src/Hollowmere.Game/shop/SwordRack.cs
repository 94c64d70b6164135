using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The rack in the shop: six default slots and two more for every added rack piece.</summary>
public partial class SwordRack : Component
{
    public const float pieceWidth = 3.5f;
    public const int defaultPieces = 3;

    public List<Transform> defaultSlots = new();
    readonly List<GameObject> pieces = new();
    readonly List<Transform> currentSlots = new();

    public int PieceCount => pieces.Count;

    protected override void Awake()
    {
        // A rack built without slot objects gets its six default slots spread over the three default pieces.
        if (defaultSlots.Count == 0)
            for (int i = 0; i < 6; i++)
            {
                var slot = new GameObject($"Slot {i}", Transform);
                slot.Transform.LocalPosition = new Vector3(-(i + 0.5f) * pieceWidth / 2f, 0f, 0f);
                defaultSlots.Add(slot.Transform);
            }
        Publish();
    }

    /// <summary>Grows the rack to <paramref name="size"/> pieces (never shrinks it) and republishes the slots.</summary>
    public void SetRackSizeNoDestroy(int size)
    {
        int toAdd = Math.Max(size, defaultPieces) - defaultPieces - pieces.Count;
        for (int i = 0; i < toAdd; i++) AddRackPiece();
        Publish();
    }

    public void AddRackPiece()
    {
        int index = defaultPieces + pieces.Count;
        var piece = new GameObject($"Rack Piece {pieces.Count + 1}", Transform);
        piece.Transform.LocalPosition = new Vector3(-index * pieceWidth, 0f, 0f);
        for (int s = 0; s < 2; s++)
        {
            var slot = new GameObject($"Slot {s + 1}", piece.Transform);
            slot.Transform.LocalPosition = new Vector3(-(s + 0.5f) * pieceWidth / 2f, 0f, 0f);
            currentSlots.Add(slot.Transform);
        }
        pieces.Add(piece);
    }

    public List<Transform> GetAllSlots()
    {
        var all = new List<Transform>(defaultSlots);
        all.AddRange(currentSlots);
        return all;
    }

    void Publish()
    {
        if (Shop.instance != null) Shop.instance.swordSlots = GetAllSlots();
    }
}
