using System.Collections;
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>
/// The pattern spawner: lays holes, coins, diamonds and hearts in ten patterns, one active at a time,
/// switched every 20 seconds after a gap of 1.5 seconds (2.5 after a crash).
/// </summary>
/// <remarks>
/// A pattern is laid in a frame in which it is armed, active and the track moves; each lay starts its
/// re-arm timer. Timers raise flags that the next frame acts on.
/// </remarks>
public sealed partial class RunnerCreateHole : Behaviour
{
    /// <summary>Re-arm delay of patterns 1 to 10 (index 0 unused).</summary>
    private static readonly float[] RearmDelay = { 0f, 1f, 0.25f, 2f, 0.25f, 1.5f, 0.25f, 2f, 0.25f, 0.25f, 0.25f };

    public Template? Hole;
    public Template? Coin;
    public Template? Diamond;
    public Template? Heart;

    /// <summary>Reference point of pattern 1; only its position is read.</summary>
    public SceneObject? Player;

    private readonly bool[] _create = new bool[11];
    private readonly Stack<RearmTimer> _spareTimers = new();
    private Vector3 _createPoint;
    private bool _create0;
    private int _counter;
    private int _create6Counter;
    private int _createNo;
    private int _create8Counter;
    private RunnerSpeedManager? _rsm;
    private RunnerGameManager? _rgm;
    private RunnerScoreManager? _rScrM;

    /// <summary>Number of the active pattern, 1 to 10; 0 between two periods.</summary>
    internal int CreateNo => _createNo;

    /// <summary>Tick count of patterns 2, 4, 9 and 10.</summary>
    internal int Counter
    {
        get => _counter;
        set => _counter = value;
    }

    /// <summary>Tick count of pattern 6.</summary>
    internal int Create6Counter
    {
        get => _create6Counter;
        set => _create6Counter = value;
    }

    /// <summary>Tick count of pattern 8, kept across periods.</summary>
    internal int Create8Counter
    {
        get => _create8Counter;
        set => _create8Counter = value;
    }

    /// <summary>Set when a period has ended and the next period's timer is still to be started.</summary>
    internal bool Create0 => _create0;

    /// <summary>Whether pattern n (1 to 10) is armed.</summary>
    internal bool IsArmed(int n) => _create[n];

    /// <summary>Makes pattern n the active one and arms it, as the end of a gap does.</summary>
    internal void Arm(int n)
    {
        _createNo = n;
        _create[n] = true;
    }

    /// <summary>The score manager found on entry; nothing the spawner does depends on it.</summary>
    internal RunnerScoreManager? RScrM => _rScrM;

    public override void OnEnter()
    {
        _rsm = Find<RunnerSpeedManager>();
        _rgm = Find<RunnerGameManager>();
        _rScrM = Find<RunnerScoreManager>();
        _counter = 0;
        _create6Counter = 0;
        _createNo = 0;
        _create8Counter = 0;
        _create[1] = true;
        _createNo = 1;
        StartSequence(ChangeCreate_1(20f));
    }

    public override void OnFrame()
    {
        if (Player != null)
        {
            _createPoint = Player.Position;
        }

        if (_create0)
        {
            _create0 = false;
            StartSequence(ChangeCreate_1(20f));
        }

        for (int n = 1; n <= 10; n++)
        {
            if (_create[n] && _rsm != null && _rsm.SpeedManager > 0f && _createNo == n)
            {
                _create[n] = false;
                LayPattern(n);
                StartSequence(CreateActive(n, RearmDelay[n]));
            }
        }
    }

    /// <summary>The period timer: ends the active pattern's period.</summary>
    private IEnumerator<Wait> ChangeCreate_1(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        _create0 = true;
        _counter = 0;
        _create6Counter = 0;
        _createNo = 0;
        StartSequence(ChangeCreate_2(_rgm != null && _rgm.GameOver ? 2.5f : 1.5f));
    }

    /// <summary>The gap timer: draws and arms the next pattern, the one just ended included.</summary>
    private IEnumerator<Wait> ChangeCreate_2(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        int r = Random.Range(1, 11);
        _createNo = r;
        _create[r] = true;
    }

    /// <summary>The re-arm timers Create_1_Active … Create_10_Active: raise the pattern's flag, whatever is active.</summary>
    /// <remarks>A timer that has run out is kept and started again by a later lay, so laying allocates nothing.</remarks>
    private IEnumerator<Wait> CreateActive(int pattern, float waitTime)
    {
        if (!_spareTimers.TryPop(out RearmTimer? timer))
        {
            timer = new RearmTimer(this);
        }

        timer.Arm(pattern, waitTime);
        return timer;
    }

    /// <summary>One re-arm timer: waits once, then raises its pattern's flag and goes back to the spares.</summary>
    private sealed class RearmTimer : IEnumerator<Wait>
    {
        private readonly RunnerCreateHole _spawner;
        private int _pattern;
        private float _waitTime;
        private int _step;

        public RearmTimer(RunnerCreateHole spawner)
        {
            _spawner = spawner;
        }

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Arm(int pattern, float waitTime)
        {
            _pattern = pattern;
            _waitTime = waitTime;
            _step = 0;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.Seconds(_waitTime);
                    return true;
                case 1:
                    _step = 2;
                    _spawner._create[_pattern] = true;
                    // The runner lets go of a sequence that has ended, so the next lay may take this one.
                    _spawner._spareTimers.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
