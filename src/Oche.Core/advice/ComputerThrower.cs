using System.Collections;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Advice;

/// <summary>What a computer opponent's thrower needs of the game screen it throws on.</summary>
public interface IComputerThrowHost
{
    /// <summary>The registry index of the player whose turn it is; 0 to 2 are computer opponents.</summary>
    int CurrentPlayerRegistryIndex { get; }

    /// <summary>Darts counted in the turn, 0 to 3.</summary>
    int currentDartNbr { get; }

    bool isWinningBoxActive { get; }

    /// <summary>The gate of the board's hits; cleared while a computer opponent throws.</summary>
    bool acceptDart { get; set; }

    /// <summary>True once the turn has busted (never in Cricket).</summary>
    bool TurnBusted { get; }

    /// <summary>Runs the screen's advice and returns the dart it advises next.</summary>
    DartSegmentPair NextDartHint();

    void dartHandler(int segment, int multiply);

    void dartMissedHandler();
}

/// <summary>
/// A computer opponent's turn, the same on both game screens: before each of its three darts a pause of
/// one to four seconds, then a dart drawn around the advised target and handed to the screen as a board
/// hit would be. It stops after a bust or once a winner box shows, and with the screen. At most one
/// thrower runs per turn: a second start in the same turn (a board link found again, say) is ignored.
/// </summary>
public sealed class ComputerThrower
{
    private readonly IComputerThrowHost host;
    private readonly TaskScope tasks;
    private readonly IRandom random;
    private readonly ILog log;
    private ScheduledTask? running;
    private long turn;
    private long servedTurn = -1;
    private DartSegmentPair target;

    public ComputerThrower(IComputerThrowHost host, TaskScope tasks, IRandom random, ILog log)
    {
        this.host = host;
        this.tasks = tasks;
        this.random = random;
        this.log = log;
        AimingTable = new DartAimingTable();
        DartGenerator = new AutoDartGenerator(random, log);
    }

    public DartAimingTable AimingTable { get; }

    public AutoDartGenerator DartGenerator { get; }

    // the last task's state, for the log and the tests
    public double timetoShoot { get; private set; }
    public int hitMultiplier { get; private set; }
    public int hitSegment { get; private set; }

    /// <summary>True while a thrower's darts are still to come.</summary>
    public bool IsThrowing => running is { IsCancelled: false, IsFinished: false };

    /// <summary>Throwers started so far (one per computer turn).</summary>
    public int Started { get; private set; }

    /// <summary>A new turn begins: a thrower still running for the last one stops, and this turn may have its own.</summary>
    public void NewTurn()
    {
        Stop();
        turn++;
    }

    /// <summary>Starts the current computer opponent's throwing, unless this turn already has a thrower.</summary>
    public bool Start()
    {
        if (!BotLevel.IsComputer(host.CurrentPlayerRegistryIndex))
            return false;
        if (IsThrowing || servedTurn == turn)
        {
            log.Info("Computer opponent already throws this turn; no second thrower");
            return false;
        }
        servedTurn = turn;
        Started++;
        running = tasks.Start(playAutoDartHit());
        return true;
    }

    public void Stop()
    {
        TaskScope.Cancel(running);
        running = null;
    }

    public void generateAimingScope(int multiplier, int segment, int playerLevel) =>
        DartGenerator.generateAimingScope(AimingTable, multiplier, segment, playerLevel);

    /// <summary>The throwing task: pause, dart, pause, dart, pause, dart, with its stops.</summary>
    public IEnumerator playAutoDartHit()
    {
        timetoShoot = AutoDartGenerator.Pause(random);
        hitMultiplier = 0;
        hitSegment = 0;
        host.acceptDart = false;
        target = host.NextDartHint();
        yield return new WaitForSeconds(timetoShoot);

        for (var dart = 1; dart <= 3; dart++)
        {
            if (host.isWinningBoxActive || host.TurnBusted || host.currentDartNbr >= 3)
                yield break;
            Throw();
            if (dart == 3)
                yield break;
            timetoShoot = AutoDartGenerator.Pause(random);
            target = host.NextDartHint();
            if (host.TurnBusted || host.isWinningBoxActive)
                yield break;
            yield return new WaitForSeconds(timetoShoot);
        }
    }

    private void Throw()
    {
        var level = BotLevel.Of(host.CurrentPlayerRegistryIndex);
        generateAimingScope(target.multiplier, target.segment, level);
        var hit = DartGenerator.Draw();
        hitMultiplier = hit.multiplier;
        hitSegment = hit.segment;
        if (hit.segment != 0)
            host.dartHandler(hit.segment, hit.multiplier);
        else
            host.dartMissedHandler();
    }
}
