using System.Collections;
using Engine;
using Engine.Animation;

namespace PlanetMap;

// A placed animal's life on the map: now and then an idle animation, a rest, then a walk cell by cell
// to a random free cell, planning the path anew before every step. Walking moves the occupancy and the
// scene object only, never the record: the next opening puts the animal on its placed cell again.
public class AnimalAction : Behaviour
{
    public const string WalkingParameter = "IsWalking";
    public const string IdleTrigger = "idleAction";
    public const float IdleActionMin = 5f;
    public const float IdleActionMax = 30f;

    public Animator? mAnimator;
    public IAnimalWalker? mPlanetObject;
    private IAnimalMap? map;
    private AStar? aStar;

    public bool IsWalking { get; private set; }

    // Given by whoever puts the animal on the map, before its first frame.
    public void Bind(IAnimalWalker animal, IAnimalMap occupancy)
    {
        mPlanetObject = animal;
        map = occupancy;
        aStar = new AStar(occupancy);
    }

    protected override void Start()
    {
        mAnimator = GetComponentInChildren<Animator>();
        if (mPlanetObject is null || map is null)
        {
            Debug.LogError("@@@AnimalAction: started without its animal or map; it stays where it is.");
            return;
        }
        if (Speed <= 0f)
            Debug.LogWarning($"@@@AnimalAction: good {mPlanetObject.Config?.Id} has move_speed {mPlanetObject.Config?.MoveSpeed ?? 0}; it rests where it stands.");
        StartCoroutine(RandomIdleAction());
        StartCoroutine(Live());
    }

    private IEnumerator Live()
    {
        while (true)
        {
            yield return DoIdle();
            yield return DoWalk();
        }
    }

    public IEnumerator RandomIdleAction()
    {
        while (true)
        {
            yield return new WaitForSeconds(AppServices.Current.Between(IdleActionMin, IdleActionMax));
            mAnimator?.SetTrigger(IdleTrigger);
        }
    }

    public IEnumerator DoIdle()
    {
        SetWalking(false);
        var (min, max) = IdleTimeRange();
        yield return new WaitForSeconds(AppServices.Current.Between(min, max));
    }

    // A row without an idle time range rests 0 seconds, and says so.
    private (float min, float max) IdleTimeRange()
    {
        if (mPlanetObject?.Config?.IdleTimeRange is { } range) return (range.Min, range.Max);
        Debug.LogWarning($"@@@AnimalAction: good {mPlanetObject?.Config?.Id} has no idle_time_range; resting 0..0 s.");
        return (0f, 0f);
    }

    // World units per second; none for a row without a speed.
    private float Speed => (mPlanetObject?.Config?.MoveSpeed ?? 0) * 10f;

    // An animal that cannot move rests instead: it would leave its cell in the occupancy and never get there.
    public IEnumerator DoWalk()
    {
        var animal = mPlanetObject!;
        if (Speed <= 0f) yield break;
        var target = map!.RandomEmptyCell();
        if (target is null) yield break;
        while (true)
        {
            var path = aStar!.GetPath(animal.GetCell(), target);
            if (path.Count == 0 || !map.CanMoveObjToCell(animal, target)) yield break;
            if (path[0].GetQuadCell() is not { } next || !map.MoveObjToCell(animal, next)) yield break;
            SetWalking(true);
            animal.LookAtTarget();
            yield return MovtToPosition(animal.GetTargetPosition());
        }
    }

    public IEnumerator MovtToPosition(Vector3 target)
    {
        var animal = mPlanetObject!;
        var speed = Speed;
        while (true)
        {
            var position = animal.CurrentPosition;
            var distance = Vector3.Distance(position, target);
            if (distance < 1f || speed <= 0f)
            {
                animal.CurrentPosition = target;
                yield break;
            }
            // A long frame stops on the target rather than past it, so a slow frame rate never swings
            // the animal to and fro around the cell's centre.
            animal.CurrentPosition = position + (target - position).normalized * Math.Min(speed * Time.deltaTime, distance);
            yield return null;
        }
    }

    private void SetWalking(bool walking)
    {
        IsWalking = walking;
        mAnimator?.SetBool(WalkingParameter, walking);
    }
}
