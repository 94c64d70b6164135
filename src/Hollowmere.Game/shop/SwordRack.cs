using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Shop;

/// <summary>One piece of the rack: two slots, and end decorations shown only at the growing end.</summary>
public sealed class RackPiece : Component
{
    public GameObject? leftSide, rightSide;
    public Transform? swordSlot1, swordSlot2;
}

/// <summary>The rack in the shop: six default slots and two more for every added rack piece.</summary>
public partial class SwordRack : Component
{
    public const float pieceWidth = 3.5f;
    public const int defaultPieces = 3;
    /// <summary>Height of the rack's drag target over the slots, and how far it reaches up.</summary>
    public const float colliderRaise = 0.9f, colliderHeight = 3.5f;

    /// <summary>Builds one rack piece (with a <see cref="RackPiece"/>); without it a piece is two bare slots.</summary>
    public Template? rackTemplate;
    public GameObject? rightCap, leftCap;
    public List<Transform> defaultSlots = new();
    readonly List<GameObject> pieces = new();
    readonly List<Transform> currentSlots = new();
    BoxCollider? boxCollider;

    public int PieceCount => pieces.Count;
    public IReadOnlyList<GameObject> Pieces => pieces;
    public BoxCollider? DragTarget => boxCollider;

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
        boxCollider = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        FitCollider();
        Publish();
    }

    /// <summary>Grows the rack to <paramref name="size"/> pieces (never shrinks it) and republishes the slots.</summary>
    public void SetRackSizeNoDestroy(int size)
    {
        int toAdd = Math.Max(size, defaultPieces) - defaultPieces - pieces.Count;
        for (int i = 0; i < toAdd; i++) AddRackPiece();
        FitCollider();
        Publish();
    }

    public void AddRackPiece()
    {
        rightCap?.GetComponent<RackPiece>()?.rightSide?.SetActive(false);
        int index = defaultPieces + pieces.Count;
        var piece = rackTemplate?.Instantiate(Transform) ?? new GameObject($"Rack Piece {pieces.Count + 1}", Transform);
        piece.Transform.LocalPosition = new Vector3(-index * pieceWidth, 0f, 0f);
        var parts = piece.GetComponent<RackPiece>();
        if (parts?.swordSlot1 != null && parts.swordSlot2 != null)
        {
            currentSlots.Add(parts.swordSlot1);
            currentSlots.Add(parts.swordSlot2);
        }
        else
            for (int s = 0; s < 2; s++)
            {
                var slot = new GameObject($"Slot {s + 1}", piece.Transform);
                slot.Transform.LocalPosition = new Vector3(-(s + 0.5f) * pieceWidth / 2f, 0f, 0f);
                currentSlots.Add(slot.Transform);
            }
        pieces.Add(piece);
        parts?.rightSide?.SetActive(true);
        rightCap = piece;
    }

    public List<Transform> GetAllSlots()
    {
        var all = new List<Transform>(defaultSlots);
        all.AddRange(currentSlots);
        return all;
    }

    /// <summary>The drag target spans every piece, from the fixed end to the growing one.</summary>
    void FitCollider()
    {
        if (boxCollider == null) return;
        int total = pieces.Count + defaultPieces;
        boxCollider.Center = new Vector3(-total * pieceWidth / 2f, colliderRaise, 0f);
        boxCollider.Size = new Vector3(pieceWidth * total, colliderHeight, 1f);
    }

    void Publish()
    {
        if (Shop.instance != null) Shop.instance.swordSlots = GetAllSlots();
    }
}
