using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Advice;

/// <summary>The three computer opponents: registry indices 0, 1 and 2 throw at levels 1, 2 and 3.</summary>
public static class BotLevel
{
    public const int Beginner = 1;
    public const int Skilled = 2;
    public const int Pro = 3;

    public static bool IsComputer(int registryIndex) => registryIndex is >= 0 and <= 2;

    /// <summary>The level of a computer opponent: its registry index plus one.</summary>
    public static int Of(int registryIndex) => registryIndex + 1;

    public static string Name(int level) => level switch
    {
        Beginner => "CYBER BOT - BEGINNER",
        Skilled => "CYBER BOT - SKILLED",
        Pro => "CYBER BOT - PRO",
        _ => "level " + level,
    };
}

/// <summary>
/// The outcomes a computer opponent's next dart is drawn from: three whole rings of the aiming table
/// around its target, mixed by the opponent's level, and shuffled.
/// </summary>
public sealed class AutoDartGenerator(IRandom rnd, ILog log)
{
    public const int WorkspaceSize = 24;

    public readonly List<DartSegmentPair> DartAimingWorkSpace = new(WorkspaceSize);

    public IRandom Random => rnd;

    public void AddItem(int multiplier, int segment) => DartAimingWorkSpace.Add(new DartSegmentPair(multiplier, segment));

    public void ClearAll() => DartAimingWorkSpace.Clear();

    /// <summary>Each place in turn swaps with a place drawn from itself to the end.</summary>
    public void Shuffle()
    {
        var n = DartAimingWorkSpace.Count;
        for (var i = 0; i < n; i++)
        {
            var j = Math.Min(n - 1, i + (int)(rnd.Value() * (n - i)));
            (DartAimingWorkSpace[i], DartAimingWorkSpace[j]) = (DartAimingWorkSpace[j], DartAimingWorkSpace[i]);
        }
    }

    public void ListAll()
    {
        log.Info("Listing of Aiming Table");
        for (var i = 0; i < DartAimingWorkSpace.Count; i++)
            log.Info(i + ": " + DartAimingWorkSpace[i].multiplier + " x " + DartAimingWorkSpace[i].segment);
    }

    /// <summary>
    /// The workspace for a target and a level: a beginner mixes two middle rings with the outer one, a
    /// skilled opponent two inner rings with the middle one, a pro three inner rings.
    /// </summary>
    public void generateAimingScope(DartAimingTable table, int multiplier, int segment, int playerLevel)
    {
        var index = DartAimingTable.ScopeIndexFor(multiplier, segment);
        log.Info("Generating Aiming Scope: " + multiplier + " x " + segment + " for Player Level " + playerLevel + " Aiming Table Index = " + index + " ");
        var scope = table.dartAimingScopes[index];
        ClearAll();
        foreach (var ring in Mix(scope, playerLevel))
        {
            foreach (var pair in ring)
                AddItem(pair.multiplier, pair.segment);
        }
        Shuffle();
        log.Untagged("Dart Aiming Table Count = " + DartAimingWorkSpace.Count);
    }

    /// <summary>One outcome drawn from the workspace, every pair equally likely.</summary>
    public DartSegmentPair Draw() =>
        DartAimingWorkSpace.Count == 0 ? DartSegmentPair.None : DartAimingWorkSpace[rnd.Range(0, DartAimingWorkSpace.Count)];

    private static DartSegmentPair[][] Mix(DartAimingScope scope, int level) => level switch
    {
        BotLevel.Beginner => [scope.AimMiddleCircle, scope.AimMiddleCircle, scope.AimOuterCircle],
        BotLevel.Skilled => [scope.AimInnerCircle, scope.AimInnerCircle, scope.AimMiddleCircle],
        _ => [scope.AimInnerCircle, scope.AimInnerCircle, scope.AimInnerCircle],
    };

    /// <summary>The pause before a dart: 1 to 2 s a quarter of the time, 2 to 3 s half of the time, 3 to 4 s a quarter.</summary>
    public static double Pause(IRandom random)
    {
        var t = 4 * random.Value();
        return t < 2 ? t + 1 : t;
    }
}
