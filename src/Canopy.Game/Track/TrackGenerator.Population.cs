using System.Collections;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game;

/// <summary>
/// The object pool and the filling of segment placeholders: every object a segment can show is a
/// copy made once at set-up; laying a segment takes free copies, taking it off returns them.
/// </summary>
public partial class TrackGenerator
{
    // The TrackObject of each pool copy, in pool order, so that a take does not search components.
    private readonly List<TrackObject?> _poolObjects = new();
    // The template each pool copy was made from (its index in trackObjects; -1 for a copy added later).
    private readonly List<int> _copyTemplate = new();
    private readonly List<int> _picks = new();

    /// <summary>The pool's copies as the plan counts them.</summary>
    internal List<TrackObject?> poolObjects => _poolObjects;
    private readonly List<TrackObject> _released = new();

    /// <summary>Pool copies made of every template of an object type.</summary>
    public int getMaxCountPerTrackObject(TrackObject trackObject) => trackObject.objectType switch
    {
        ObjectType.PointsSingle => 300,
        ObjectType.PointsLine => 50,
        ObjectType.PointsCurve => 50,
        ObjectType.PointsMovingLine => 50,
        ObjectType.PowerupVacuum => 10,
        ObjectType.PowerupBomb => 10,
        ObjectType.PickableLetter => 10,
        ObjectType.PickableFruit => 10,
        ObjectType.BarrierUp or ObjectType.BarrierDown or ObjectType.BarrierUpDown => 20,
        ObjectType.StaticCroco or ObjectType.StaticMonke => 40,
        ObjectType.StaticParwet => 0,
        ObjectType.TunnelCenter or ObjectType.TunnelRight or ObjectType.TunnelLeft or ObjectType.Tunnel2Path => 10,
        ObjectType.Ramp => 20,
        >= ObjectType.BaleYellow1 and <= ObjectType.BaleGray5 => 20,
        >= ObjectType.MovingElephant and <= ObjectType.MovingZebra => 10,
        >= ObjectType.TrailYellow3 and <= ObjectType.TrailGray5 => 10,
        ObjectType.StaticGruba or ObjectType.StaticWaba => 40,
        _ => 0,
    };

    private void buildTrackObjectPool()
    {
        int movingObstacles = 0, movingCoins = 0;
        for (int i = 0; i < trackObjects.Count; i++)
        {
            var template = trackObjects[i];
            var templateObject = template.IsAlive() ? template!.GetComponent<TrackObject>() : null;
            if (templateObject == null) continue;
            int copies = getMaxCountPerTrackObject(templateObject);
            for (int k = 0; k < copies; k++)
            {
                var copy = SceneObject.Instantiate(template!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
                copy.transform.SetParent(trackObjectsRoot?.transform);
                copy.transform.position = rootPos;
                var trackObject = copy.GetComponent<TrackObject>()!;
                trackObject.placeHolder = false;
                copy.SetActive(false);
                trackObjectPool.Add(copy);
                _poolObjects.Add(trackObject);
                _copyTemplate.Add(i);
                if (trackObject.objectType == ObjectType.PointsMovingLine) addMovingLine(copy);
                if (copy.GetComponent<MovingObstacle>() != null) movingObstacles++;
                if (copy.GetComponent<MovingCoin>() != null) movingCoins++;
            }
        }
        // Room made now for the most a take or a laid segment can need, so that no list grows mid-run.
        _picks.EnsureCapacity(trackObjectPool.Count);
        MovingObstacle.activeMovingObstacles.EnsureCapacity(movingObstacles);
        MovingCoin.activeCoins.EnsureCapacity(movingCoins);
        makeRoomInHolders();
    }

    /// <summary>
    /// Placed objects join their segment's "trackObjects" node and a coin line or arc holds its coins
    /// as children: each such holder gets room in its list of children now, instead of growing it the
    /// first time it holds more, deep into a run. A segment's node gets room for one object per
    /// placeholder, a formation for a formation's coins.
    /// </summary>
    private void makeRoomInHolders()
    {
        int most = CoinFormation.TypicalCoins;
        if (tutorialTrackInstance.IsAlive()) most = Math.Max(most, placeholderCount(tutorialTrackInstance!));
        for (int i = 0; i < startTrackPool.Count; i++) most = Math.Max(most, placeholderCount(startTrackPool[i]));
        for (int i = 0; i < trackPool.Count; i++) most = Math.Max(most, placeholderCount(trackPool[i]));
        // A release collects what was placed on a segment: at most one object per placeholder.
        _released.EnsureCapacity(most);

        if (tutorialTrackInstance.IsAlive()) makeRoomOnSegment(tutorialTrackInstance!);
        for (int i = 0; i < startTrackPool.Count; i++) makeRoomOnSegment(startTrackPool[i]);
        for (int i = 0; i < trackPool.Count; i++) makeRoomOnSegment(trackPool[i]);
        for (int i = 0; i < _poolObjects.Count; i++)
        {
            var t = _poolObjects[i];
            if (t == null) continue;
            Transform? formation = t.objectType switch
            {
                ObjectType.PointsLine or ObjectType.PointsCurve => t.transform,
                ObjectType.PointsMovingLine => t.transform.Find("movingMesh"),
                _ => null,
            };
            formation?.EnsureChildCapacity(formation.childCount + CoinFormation.TypicalCoins);
        }
    }

    private static int placeholderCount(SceneObject segment)
        => segment.IsAlive() && segment.transform.Find("trackObjects") is { } node ? node.childCount : 0;

    private static void makeRoomOnSegment(SceneObject segment)
    {
        var node = segment.IsAlive() ? segment.transform.Find("trackObjects") : null;
        // Its own placeholders plus one placed object for each.
        node?.EnsureChildCapacity(2 * node.childCount);
    }

    /// <summary>The coin line a moving line carries on its "movingMesh"; added once, with the pool.</summary>
    private static CoinLine? addMovingLine(SceneObject copy)
    {
        var mesh = copy.transform.Find("movingMesh");
        if (mesh == null) return null;
        return mesh.sceneObject.GetComponent<CoinLine>() ?? mesh.sceneObject.AddComponent<CoinLine>();
    }

    // --- taking ----------------------------------------------------------------------------------

    /// <summary>A free pool copy of the type, now taken and active; none when every copy is taken.</summary>
    public SceneObject? getRandomTrackObjectByType(ObjectType objectType)
    {
        syncPoolObjects();
        _picks.Clear();
        for (int i = 0; i < _poolObjects.Count; i++)
        {
            var t = _poolObjects[i];
            if (t.IsAlive() && !t!.positioned && t.objectType == objectType) _picks.Add(i);
        }
        return takePick();
    }

    /// <summary>A free pool copy of any type of the group, now taken and active; none when every copy is taken.</summary>
    public SceneObject? getRandomTrackObjectByGroup(ObjectGroup objectGroup)
    {
        syncPoolObjects();
        _picks.Clear();
        for (int i = 0; i < _poolObjects.Count; i++)
        {
            var t = _poolObjects[i];
            if (t.IsAlive() && !t!.positioned && t.objectGroup == objectGroup) _picks.Add(i);
        }
        return takePick();
    }

    private SceneObject? takePick()
    {
        if (_picks.Count == 0) return null;
        int index = _picks[GameRandom.Range(0, _picks.Count)];
        _picks.Clear();
        return take(index);
    }

    private SceneObject take(int index)
    {
        var obj = trackObjectPool[index];
        _poolObjects[index]!.positioned = true;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// The plan's pick for a placeholder of a laid segment: the copy drawn from the track's stream or,
    /// when that one is out on the track, another free copy of its template, else of its kind; none
    /// when all are out.
    /// </summary>
    private SceneObject? takePlanned(TrackObject placeholder, out float speed)
    {
        syncPoolObjects();
        int drawn = _plan!.NextPick(placeholder, out speed);
        if (drawn < 0) return null;
        if (_poolObjects[drawn] is { positioned: false } t && t.IsAlive()) return take(drawn);
        int template = _copyTemplate[drawn];
        for (int i = 0; i < _poolObjects.Count; i++)
        {
            var other = _poolObjects[i];
            if (_copyTemplate[i] == template && other.IsAlive() && !other!.positioned) return take(i);
        }
        // Every copy of that template is out: the first free one of the same kind stands in, as
        // the spot was always filled when the pool had any (the track's stream is not drawn again).
        bool byGroup = placeholder.objectGroup != ObjectGroup.None && !placeholder.disableShuffle;
        for (int i = 0; i < _poolObjects.Count; i++)
        {
            var other = _poolObjects[i];
            if (other.IsAlive() && !other!.positioned && (byGroup ? other.objectGroup == placeholder.objectGroup : other.objectType == placeholder.objectType))
                return take(i);
        }
        return null;
    }

    /// <summary>The name of the template a pool copy was made from (what the track's digest counts).</summary>
    internal string templateNameOf(int copy)
    {
        int template = copy >= 0 && copy < _copyTemplate.Count ? _copyTemplate[copy] : -1;
        return template >= 0 && template < trackObjects.Count && trackObjects[template] is { } t ? t.name : trackObjectPool[copy].name;
    }

    /// <summary>Other components may edit the public pool list; follow it when they do.</summary>
    private void syncPoolObjects()
    {
        bool same = _poolObjects.Count == trackObjectPool.Count;
        for (int i = 0; same && i < _poolObjects.Count; i++)
        {
            var t = _poolObjects[i];
            same = t == null || ReferenceEquals(t.sceneObject, trackObjectPool[i]);
        }
        if (same) return;
        _poolObjects.Clear();
        _copyTemplate.Clear();
        for (int i = 0; i < trackObjectPool.Count; i++)
        {
            _poolObjects.Add(trackObjectPool[i].IsAlive() ? trackObjectPool[i].GetComponent<TrackObject>() : null);
            _copyTemplate.Add(-1 - i);   // a template of its own: only this copy matches it
        }
        _picks.EnsureCapacity(trackObjectPool.Count);
        _plan?.SetCatalog(_poolObjects);
    }

    /// <summary>
    /// Whether a taken power-up or pickable may stay on the track; a refused one is back in the pool.
    /// </summary>
    public bool checkPowerUpSpawning(SceneObject powerUp)
    {
        var trackObject = powerUp.GetComponent<TrackObject>();
        var powerups = GameGlobals.Instance?.powerupController;
        powerUpTypes? type = trackObject?.objectType switch
        {
            ObjectType.PowerupVacuum => powerUpTypes.Vacuum,
            ObjectType.PowerupBomb => powerUpTypes.Bomb,
            ObjectType.PickableLetter => powerUpTypes.Letter,
            ObjectType.PickableFruit => powerUpTypes.Fruit,
            _ => null,
        };
        if (type != null && powerups.IsAlive())
        {
            // Counted first: every chance to appear advances the kind's pacing, granted or not.
            powerups!.peakPowerUp(type.Value);
            if (powerups.isPowerUpCanSpawn(type.Value)) return true;
        }
        returnToPool(powerUp, trackObject);
        return false;
    }

    // --- filling -------------------------------------------------------------------------------

    /// <summary>Switches on the segment's decor and fills its placeholders; the generation pass does this directly.</summary>
    public IEnumerator populateTrack(SceneObject track)
    {
        populateTrackNow(track);
        yield break;
    }

    internal void populateTrackNow(SceneObject track)
    {
        var node = track.transform.Find("trackObjects");
        if (node == null) return;
        var t = track.GetComponent<Track>();
        if (t != null) DecorAnimation.activeTrackDecors(t.ID, true);
        populate(node.sceneObject, planned: true);
    }

    /// <summary>Fills every placeholder under a segment's "trackObjects" node from the pool, drawing from the play's stream.</summary>
    public void populateTrackObjects(SceneObject? trackObjectsRoot) => populate(trackObjectsRoot, planned: false);

    /// <summary>A laid segment is filled as the track's plan says; anything else (an injection) from the play's stream.</summary>
    private void populate(SceneObject? trackObjectsRoot, bool planned)
    {
        if (trackObjectsRoot == null)
        {
            Log.Info("trackObjectsRoot yok");
            return;
        }
        var node = trackObjectsRoot.transform;
        // Placed objects join this node during the walk; they are not placeholders and are passed over.
        for (int i = 0; i < node.childCount; i++)
        {
            var spot = node.GetChild(i).sceneObject;
            var p = spot.GetComponent<TrackObject>();
            if (p == null || !p.placeHolder) continue;
            float speed = 0f;
            SceneObject? obj;
            if (planned) obj = takePlanned(p, out speed);
            else if (p.objectGroup != ObjectGroup.None && !p.disableShuffle) obj = getRandomTrackObjectByGroup(p.objectGroup);
            else obj = getRandomTrackObjectByType(p.objectType);
            if (p.objectGroup != ObjectGroup.None) placeShuffled(spot, p, node, obj, planned ? speed : null);
            else placeByType(spot, p, node, obj);
        }
    }

    private void placeShuffled(SceneObject spot, TrackObject p, Transform node, SceneObject? obj, float? plannedSpeed)
    {
        if (obj == null)
        {
            Log.Info(p.emptyPoolLine ??= "Shuffled Item not found" + spot.name);
            return;
        }
        if ((p.objectGroup == ObjectGroup.PowerUps || p.objectGroup == ObjectGroup.Pickables) && !checkPowerUpSpawning(obj))
            return;

        switch (p.objectGroup)
        {
            case ObjectGroup.CharacterObstacles:
            {
                var spotEnemy = spot.GetComponent<CharacterObstacle>();
                var enemy = obj.GetComponent<CharacterObstacle>();
                if (spotEnemy != null && enemy != null)
                {
                    enemy.lastWarrior = spotEnemy.lastWarrior;
                    enemy.singleWarrior = spotEnemy.singleWarrior;
                    enemy.doActive();
                }
                break;
            }
            case ObjectGroup.MovingObstaclesSingle:
            case ObjectGroup.MovingObstaclesTrail3:
            case ObjectGroup.MovingObstaclesTrail5:
                var from = spot.GetComponent<MovingObstacle>();
                var to = obj.GetComponent<MovingObstacle>();
                if (from != null && to != null)
                {
                    to.speed = from.speed;
                    if (plannedSpeed is { } speed) to.doActive(speed);
                    else to.doActive();
                }
                break;
        }

        obj.transform.SetParent(node);
        obj.transform.position = spot.transform.position;
    }

    private void placeByType(SceneObject spot, TrackObject p, Transform node, SceneObject? obj)
    {
        if (obj == null)
        {
            Log.Info(p.emptyPoolLine ??= "Regular Item not found" + spot.name);
            return;
        }
        obj.transform.SetParent(node);
        obj.transform.position = spot.transform.position;

        switch (p.objectType)
        {
            case ObjectType.PointsMovingLine:
            {
                var fromMoving = spot.GetComponent<MovingCoin>();
                var moving = obj.GetComponent<MovingCoin>();
                if (fromMoving != null && moving != null) moving.speed = fromMoving.speed;
                // The line is added with the pool (or here, for a copy added to it later) and kept: the
                // release gives its coins back.
                var line = addMovingLine(obj);
                if (line != null)
                {
                    var fromLine = spot.GetComponent<CoinLine>();
                    if (fromLine != null)
                    {
                        copyLineSettings(fromLine, line);
                        line.doActive();
                    }
                }
                moving?.doActive();
                break;
            }
            case ObjectType.PointsCurve:
            {
                var fromCurve = spot.GetComponent<CoinCurve>();
                var curve = obj.GetComponent<CoinCurve>();
                if (fromCurve != null && curve != null)
                {
                    curve.offsetObject = fromCurve.offsetObject;
                    curve.doActive();
                }
                break;
            }
            case ObjectType.PointsLine:
            {
                var fromLine = spot.GetComponent<CoinLine>();
                var line = obj.GetComponent<CoinLine>();
                if (fromLine != null && line != null)
                {
                    copyLineSettings(fromLine, line);
                    line.doActive();
                }
                break;
            }
        }
    }

    private static void copyLineSettings(CoinLine from, CoinLine to)
    {
        to.coinSpacing = from.coinSpacing;
        to.length = from.length;
        to.coinLineRefraction = from.coinLineRefraction;
    }

    // --- returning -----------------------------------------------------------------------------

    /// <summary>Returns every object placed on a segment to the pool; its placeholders stay.</summary>
    private void releaseTrackObjects(SceneObject track)
    {
        var node = track.transform.Find("trackObjects");
        if (node == null) return;

        _released.Clear();
        for (int i = 0; i < node.childCount; i++)
        {
            var t = node.GetChild(i).sceneObject.GetComponent<TrackObject>();
            if (t != null && !t.placeHolder) _released.Add(t);
        }

        for (int i = 0; i < _released.Count; i++)
        {
            var t = _released[i];
            t.positioned = false;
            // Coin formations give back their coins; the object itself is parked below.
            switch (t.objectType)
            {
                case ObjectType.PointsMovingLine:
                {
                    var line = t.transform.Find("movingMesh")?.GetComponent<CoinLine>();
                    line?.doDeactive();
                    t.GetComponent<MovingCoin>()?.doDeactive();
                    break;
                }
                case ObjectType.PointsCurve:
                    t.GetComponent<CoinCurve>()?.doDeactive();
                    break;
                case ObjectType.PointsLine:
                    t.GetComponent<CoinLine>()?.doDeactive();
                    break;
            }
            switch (t.objectGroup)
            {
                case ObjectGroup.MovingObstaclesSingle:
                case ObjectGroup.MovingObstaclesTrail3:
                case ObjectGroup.MovingObstaclesTrail5:
                    t.GetComponent<MovingObstacle>()?.doDeactive();
                    break;
                case ObjectGroup.CharacterObstacles:
                    t.GetComponent<CharacterObstacle>()?.doDeactive();
                    break;
            }
            park(t.sceneObject);
        }
        _released.Clear();
    }

    private void returnToPool(SceneObject obj, TrackObject? trackObject)
    {
        if (trackObject != null) trackObject.positioned = false;
        park(obj);
    }

    /// <summary>The last steps of every return: under "TrackObjectsRoot", at the parking position, inactive.</summary>
    private void park(SceneObject obj)
    {
        obj.transform.SetParent(trackObjectsRoot?.transform);
        obj.transform.position = rootPos;
        obj.SetActive(false);
    }
}
