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

    public IEnumerator DoWalk()
    {
        var animal = mPlanetObject!;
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
        var speed = (animal.Config?.MoveSpeed ?? 0) * 10f;
        while (true)
        {
            var position = animal.CurrentPosition;
            if (Vector3.Distance(position, target) < 1f)
            {
                animal.CurrentPosition = target;
                yield break;
            }
            animal.CurrentPosition = position + (target - position).normalized * speed * Time.deltaTime;
            yield return null;
        }
    }

    private void SetWalking(bool walking)
    {
        IsWalking = walking;
        mAnimator?.SetBool(WalkingParameter, walking);
    }
}
