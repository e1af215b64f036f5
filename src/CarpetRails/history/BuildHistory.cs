using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.History;

/// <summary>
/// Undo and redo of everything the player builds in a scene. Rather than each action reporting itself, the
/// history watches the built scene: once an action has settled (no piece following the pointer, no join
/// waiting for a point, no group being moved, the trains at their start) and the scene differs from the
/// last recorded state, the new state is recorded. So every action, present and future, can be undone
/// alike: placing, deleting, moving, joining, flipping, turning, setting a switch, moving a group.
/// In a level, stepping through the history pays and refunds exactly what the actions and their reverses
/// would; a step the budget cannot pay for is refused like any payment.
/// </summary>
public class BuildHistory : Component
{
    /// <summary>How many steps back the history reaches.</summary>
    public const int MaxSteps = 100;
    /// <summary>
    /// How many frames the scene must stay unchanged before a change counts as one action: long enough for a
    /// dropped piece that lands on another to give way, short enough that quick actions stay apart.
    /// </summary>
    public const int SettleFrames = 4;

    public RailManager railManager;
    public EnvironmentManager environmentManager;
    public TrainManager trainManager;
    public CollectableManager collectableManager;
    public GameUIManager uIManager;
    public ObjectPlacementManager placementManager;
    public ObjectChooser objectChooser;
    public RailMover railMover;
    public LevelUI levelUI;

    /// <summary>Raised after every change of what can be undone or redone.</summary>
    public event Action Changed;

    private readonly List<SceneState> _states = new();
    private int _cursor = -1;
    private readonly Dictionary<object, int> _keys = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Component> _objects = new();
    private int _nextKey;
    private long _recordedHash, _seenHash;
    private int _seenFrames;
    private bool _wasSettled;
    private SceneState _beforeAction;

    /// <summary>
    /// The fingerprint of the built scene as this frame's watch found it, while no action is under way; other
    /// watchers of the scene (the track check) read it instead of making their own.
    /// </summary>
    public long SceneFingerprint => _seenHash;

    /// <summary>The frame in which <see cref="SceneFingerprint"/> was last taken.</summary>
    public int FingerprintFrame { get; private set; } = -1;

    public bool CanUndo => Settled && (_cursor > 0 || (_cursor == 0 && _seenHash != _recordedHash));
    public bool CanRedo => Settled && _cursor >= 0 && _cursor < _states.Count - 1;
    public int UndoSteps => Math.Max(0, _cursor);
    public int RedoSteps => _cursor < 0 ? 0 : _states.Count - 1 - _cursor;
    public SceneState Current => _cursor >= 0 ? _states[_cursor] : null;

    /// <summary>While the trains run (or wait to be put back) there is nothing to undo.</summary>
    public bool IsBuilding => trainManager == null || !trainManager.isStarted;

    protected override void Start()
    {
        railManager ??= Objects.FindObjectOfType<RailManager>();
        environmentManager ??= Objects.FindObjectOfType<EnvironmentManager>();
        trainManager ??= Objects.FindObjectOfType<TrainManager>();
        collectableManager ??= Objects.FindObjectOfType<CollectableManager>();
        uIManager ??= Objects.FindObjectOfType<GameUIManager>();
        placementManager ??= Objects.FindObjectOfType<ObjectPlacementManager>();
        objectChooser ??= Objects.FindObjectOfType<ObjectChooser>();
        railMover ??= Objects.FindObjectOfType<RailMover>();
        levelUI ??= Objects.FindObjectOfType<LevelUI>();
    }

    /// <summary>No action is under way (a pick, a drop, a group in the air): what the scene shows is what the player built.</summary>
    public bool Settled =>
        IsBuilding
        && (uIManager == null || !uIManager.buttonLock)
        && (placementManager == null || !placementManager.isPlacing)
        && (railManager == null || (!railManager.startChoosePointForConnection && !railManager.startChoosePointForExistingConnection))
        && (railMover == null || !railMover.moving);

    protected override void LateUpdate()
    {
        if (!Settled)
        {
            // An action has begun: what stood before it is a step of its own, however quickly it came.
            if (_wasSettled && _cursor >= 0 && _seenHash != _recordedHash) Record(_beforeAction);
            _wasSettled = false;
            return;
        }
        _wasSettled = true;
        long hash = SceneHash();
        FingerprintFrame = Time.frameCount;
        if (hash != _seenHash)
        {
            _seenHash = hash;
            _seenFrames = 0;
            _beforeAction = null;
            return;
        }
        // Kept each settled frame, so that an action that starts in the next frame finds the state it left.
        if (hash != _recordedHash) _beforeAction ??= Capture();
        if (hash == _recordedHash && _cursor >= 0) return;
        if (++_seenFrames < SettleFrames && _cursor >= 0) return;
        Record();
    }

    /// <summary>Records the scene as it stands, when it differs from the last recorded state.</summary>
    public void Record() => Record(null);

    /// <summary>Records a state; false when it is no new step (the same scene as the current one).</summary>
    private bool Record(SceneState captured)
    {
        SceneState now = captured ?? Capture();
        _recordedHash = captured != null ? _seenHash : (_seenHash = SceneHash());
        _beforeAction = null;
        if (Current != null && now.SameAs(Current)) return false;
        if (Current != null && now.LooksLike(Current))
        {
            // Nothing the player can see changed (a dropped piece gave way): an undo of it would seem to do
            // nothing, so the current step only takes on the used-up rail number.
            _states[_cursor] = now;
            return false;
        }
        if (_cursor < _states.Count - 1) _states.RemoveRange(_cursor + 1, _states.Count - _cursor - 1);
        _states.Add(now);
        if (_states.Count > MaxSteps + 1) _states.RemoveAt(0);
        _cursor = _states.Count - 1;
        Changed?.Invoke();
        return true;
    }

    public SceneState Capture() => SceneState.Capture(railManager, environmentManager, trainManager, collectableManager, KeyOf);

    private int KeyOf(object o)
    {
        if (_keys.TryGetValue(o, out int k)) return k;
        k = ++_nextKey;
        _keys[o] = k;
        if (o is Component c) _objects[k] = c;
        return k;
    }

    public bool Undo() => StepTo(_cursor - 1);

    public bool Redo() => StepTo(_cursor + 1);

    private bool StepTo(int index)
    {
        if (!IsBuilding || index < 0 || index >= _states.Count || _cursor < 0) return false;
        // An action still under way (a piece on the pointer, a group in the air) is finished or let go first.
        if (!Settled) return false;
        // An action that has just ended is recorded first, so that undo takes back that one.
        if (SceneHash() != _recordedHash && Record(null))
        {
            if (index > _cursor) return false;
            index = _cursor - 1;
            if (index < 0) return false;
        }
        SceneState from = Capture(), to = _states[index];
        int refund = from.TotalCost - to.TotalCost;
        if (refund != 0 && levelUI != null && !levelUI.SetBudget(refund)) return false;

        objectChooser?.Unchoose();
        if (objectChooser != null && objectChooser.isMulitipleSelected) objectChooser.UnchooseMultiple();
        new SceneStateRestorer(railManager, environmentManager, trainManager, collectableManager, _objects).Apply(to);
        foreach (var (key, c) in _objects) _keys[c] = key;
        _cursor = index;
        _recordedHash = _seenHash = SceneHash();
        uIManager?.SetUI(null);
        Changed?.Invoke();
        return true;
    }

    /// <summary>A fingerprint of the built scene, made without allocating, so the watch costs nothing a frame.</summary>
    private long SceneHash()
    {
        var h = new HashCode();
        if (railManager != null)
        {
            List<Rail> list = railManager.rails;
            h.Add(list.Count);
            h.Add(railManager.nextIndex);
            for (int i = 0; i < list.Count; i++)
            {
                Rail r = list[i];
                if (r == null || r.IsDestroyed) continue;
                h.Add(r.index);
                h.Add(r.Transform.Position);
                h.Add(r.Transform.Rotation);
                h.Add(r.Transform.LocalScale);
                h.Add(r.splineManager != null ? r.splineManager.bezierPointsListIndex : 0);
                RailConnectionPoint[] points = r.connectionPoints;
                for (int p = 0; p < points.Length; p++) h.Add(points[p].connectedPoint?.rail?.index ?? 0u);
            }
        }
        if (environmentManager != null)
        {
            List<EnvironmentObject> list = environmentManager.environments;
            h.Add(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null || list[i].IsDestroyed) continue;
                h.Add(list[i].Transform.Position);
                h.Add(list[i].Transform.Rotation);
            }
        }
        if (trainManager != null)
        {
            List<Train> list = trainManager.trains;
            h.Add(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null || list[i].IsDestroyed) continue;
                h.Add((list[i].Transform.Parent ?? list[i].Transform).Position);
                h.Add(list[i].rail?.index ?? 0u);
            }
        }
        if (collectableManager != null)
        {
            List<TrainCollectable> list = collectableManager.collectables;
            h.Add(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null || list[i].IsDestroyed) continue;
                h.Add(list[i].Transform.Position);
            }
        }
        return h.ToHashCode();
    }
}
