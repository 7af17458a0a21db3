using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    // Effect multipliers of categories 1–10; a null range means the effect is always 1.
    private static readonly (int Lower, int Upper)?[] NewPieceEffectRanges =
    {
        (5, 10), (1, 3), (1, 3), (2, 6), (4, 8), (5, 10), (1, 3), (1, 3), (5, 10), (20, 50),
    };

    private static readonly (int Lower, int Upper)?[] RefinedEffectRanges =
    {
        (1, 5), (1, 3), (1, 3), (1, 6), (1, 8), (1, 10), (1, 3), (1, 8), null, (1, 2),
    };

    // Below quality 1 the doubling would shrink the narrowest ranges to nothing, and 50 × 2^25
    // is the largest upper bound that still fits an int.
    private const int MaxEffectDoublings = 25;

    /// <summary>Appends a new piece with a random effect and upkeep rate; callers pass qualities 1–7.</summary>
    public void AddEquipment(string Code, int Quanity)
    {
        var row = FindCatalogueRow(Code);
        if (row == null)
        {
            Toast("装备不存在");
            return;
        }

        var effect = DrawEffect(NewPieceEffectRanges, row.Category, Quanity);
        var lost = Random.Next(2, 8);
        var bag = P.PlayerBagList ??= new();
        bag.Add(new PlayerBagModel
        {
            UniqueCode = NewBagUniqueCode(),
            Code = Code,
            Type = 1,
            Category = row.Category,
            Quanity = Math.Clamp(Quanity, 1, 7),
            Level = 0,
            Star = 0,
            Effect = effect,
            Num = 1,
            Lost = lost,
        });
    }

    /// <summary>Adds items to the stack of their code, starting the stack when the bag has none.</summary>
    public void GetGoodsToBag(string Code, int Num)
    {
        var row = FindCatalogueRow(Code);
        if (row == null)
        {
            Toast("道具不存在");
            return;
        }

        var bag = P.PlayerBagList ??= new();
        var stack = bag.Find(b => b.Code == Code);
        if (stack != null)
        {
            stack.Num += Num;
            return;
        }

        bag.Add(new PlayerBagModel
        {
            UniqueCode = NewBagUniqueCode(),
            Code = Code,
            Type = 2,
            Category = row.Category,
            Quanity = 1,
            Level = 0,
            Star = 0,
            Effect = 0,
            Num = Num,
            Lost = 0,
        });
    }

    /// <summary>
    /// A refining result for a piece of this code and current quality. The entry is not put in
    /// the bag: the caller copies its Quanity, Effect and Lost onto the piece.
    /// </summary>
    public PlayerBagModel ResetEquipment(string Code, int Quanity)
    {
        var r = Random.Next(0, 100);
        // A piece whose row left the catalogue refines like an uncategorised item rather than
        // failing in the middle of the refine action.
        var category = FindCatalogueRow(Code)?.Category ?? 0;
        // The old quality sets the range even when this refine raises it.
        var effect = DrawEffect(RefinedEffectRanges, category, Quanity);
        var lost = Random.Next(2, 8);
        return new PlayerBagModel
        {
            Code = Code,
            Type = 1,
            Category = category,
            Quanity = Math.Max(Quanity, r < 15 ? 2 : 1),
            Effect = effect,
            Num = 1,
            Lost = lost,
        };
    }

    /// <summary>The effect of a piece after its level and stars.</summary>
    public double GetEquipmentFinalEffect(double Effect, int Level, int Star) =>
        GameHelper.Round2((1 + 0.2 * Level) * Effect * Math.Pow(1.2, Star));

    /// <summary>The value of a piece; Type is its category. Not rounded: sale and upkeep round their own shares.</summary>
    public double GetEquipmentPrice(int Type, int Quanity, int Level, int Star)
    {
        double basePrice = Type switch
        {
            7 or 8 => 200000,
            9 => 2000000,
            10 => 20000000,
            _ => 200,
        };
        return basePrice * Quanity * (1 + 0.5 * Level) * (Star + 1.0);
    }

    /// <summary>The value of a bag entry, as income and rebirth count it.</summary>
    public double EquipmentValue(PlayerBagModel piece) => GetEquipmentPrice(piece.Category, piece.Quanity, piece.Level, piece.Star);

    public string GetEquipmentName(int Quality) => Quality switch
    {
        2 => "平价",
        3 => "品牌",
        4 => "名牌",
        5 => "奢侈品",
        6 => "限量",
        7 => "私人定制",
        _ => "廉价",
    };

    public string GetEquipmentNameColor(int Quality) => Quality switch
    {
        2 => "#0D98BA",
        3 => "#FFD700",
        4 => "#CD5C5C",
        5 => "#3185FC",
        6 => "#A01FEF",
        7 => "#FF000D",
        _ => "#00FF48",
    };

    private EquipmentModel? FindCatalogueRow(string code) => BagList?.Find(row => row.Code == code);

    private int DrawEffect((int Lower, int Upper)?[] ranges, int category, int quality)
    {
        if (category is < 1 or > 10 || ranges[category - 1] is not { } range) return 1;
        var p = 1 << Math.Clamp(quality - 1, 0, MaxEffectDoublings);
        return Random.Next(range.Lower * p, range.Upper * p);
    }
}
