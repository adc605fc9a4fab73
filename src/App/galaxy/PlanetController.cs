/*
 * Keeps the camera at a direction (offset) and a distance from curTarget, each as a current value
 * that chases a target value. Input changes the target values, and Update eases the current ones
 * toward them and places the camera. SetNewTargetPlanet changes the focus, either at once or by
 * starting a fly, during which Update skips input and runs DoProgress_ChangeTargetPlanet instead.
 * Both ways end in OnEvent_ChangeTargetPlanetFinished, which notifies the UI. The camera is
 * parented beside the focused body, so it travels with an orbiting one.
 */
using System.Globalization;
using AppFramework.Lua;
using Engine;
using Gui;

namespace Planet;

// Steers the galaxy's main camera round the focused body: a finger drags it round, a fast drag
// leaves a decaying drift, a short tap picks a body (a one-second fly) or toggles the HUD, two
// fingers pinch the distance and, past 20 degrees of twisting, roll the view.
[NoHotfix]
[LuaOpen]
public class PlanetController : Behaviour
{
    public const float TapSeconds = 0.3f;
    public const float ToggleSeconds = 0.5f;
    public const float TwistThreshold = 20;
    public const float InertiaThreshold = 15;
    public const float DriftThreshold = 100;
    public const string HudNode = "nodeBuildGalaxy";
    /// <summary>
    /// About the square root of 3, the distance at which a ring of radius 1 spans 30 degrees either
    /// side of its centre.
    /// </summary>
    public const float StarReach = 1.7320509f;

    public Transform? camTransform;
    public Transform? curTarget;
    /// <summary>
    /// Direction from the target to the camera, with the length kept apart in curDistance; it is
    /// normalised after each blend.
    /// </summary>
    public Vector3 curOffset = Vector3.zero;
    public Vector3 targetOffset = new(0, 0, -1);
    public float sensitiveValue = 1;
    public float curDistance = 100;
    public float targetDistance = 100;
    public float minDistance = 10;
    public float maxDistacne = 100;
    /// <summary>
    /// Screen direction of the last fast drag; zero means there is no drift.
    /// </summary>
    private Vector2 camRotateDir = Vector2.zero;
    public float curAngleSpd;
    public float targetAngleSpd = 3;
    /// <summary>
    /// Runs from 0 to 1 while the drift speed blends from origianlAngleSpd to targetAngleSpd; 1
    /// means the blend is over.
    /// </summary>
    private float slowdown_progress = 1;
    private float origianlAngleSpd;
    private float touchStartTime;
    /// <summary>
    /// Decided when a finger goes down and kept for that touch, so a touch that began on a UI
    /// control neither drags nor taps.
    /// </summary>
    private bool canDrag;
    private float checkAngle;
    private bool isChangeAngle;
    private bool isDragged;
    private float lastToggleUITime;
    private bool isTargetChangeMoving;
    private Quaternion origianlRotation = new(0, 0, 0, 0);
    private float originalDistance;
    private Vector3 originalOffset = Vector3.zero;
    private float targetChangingProgress = 1;
    /// <summary>
    /// Id of the first body focused, set once and used as the body for the distant view; -1 means
    /// none yet.
    /// </summary>
    private int firstPlanetNetworkId = -1;
    private Vector2 lastTouchPosition;

    public bool IsFlying => isTargetChangeMoving;
    public float FlyProgress => targetChangingProgress;
    public int FirstPlanetNetworkId => firstPlanetNetworkId;
    public bool IsTwisting => isChangeAngle;
    public Vector2 InertiaDirection => camRotateDir;

    protected override void Awake() => camTransform = transform;

    private Transform Cam => camTransform ?? transform;

    private static AppFacade Facade => AppFacade.GetInstance();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // With no live, active target the camera turns about its own vertical axis at one degree a
        // second, and touches are not read.
        if (curTarget is null || !curTarget || !curTarget.gameObject.activeInHierarchy)
        {
            Cam.Rotate(0, dt, 0);
            return;
        }
        if (isTargetChangeMoving)
        {
            DoProgress_ChangeTargetPlanet();
            return;
        }
        // Covers a share of the remaining gap each frame: at 0.02 seconds the distance closes by 6
        // percent and, with sensitiveValue 1, the direction by 20 percent.
        curDistance = Mathf.Lerp(curDistance, targetDistance, dt * 3);
        curOffset = Vector3.Lerp(curOffset, targetOffset, dt * sensitiveValue * 10).normalized;
        Place();
        UserInput();
        // A finger on the screen suspends the drift, so the code below runs once all are lifted.
        if (Input.touchCount > 0) return;
        if (slowdown_progress < 1)
        {
            // Half a unit per second, so the speed blend takes two seconds.
            slowdown_progress = Mathf.Min(slowdown_progress + dt * 0.5f, 1);
            curAngleSpd = Mathf.Lerp(origianlAngleSpd, targetAngleSpd, slowdown_progress);
        }
        if (curAngleSpd > 0 && camRotateDir != Vector2.zero)
        {
            // Steps the camera against the drag direction and keeps just the resulting direction,
            // so drifting changes the angle and leaves the distance alone.
            var p = Cam.position - Cam.right * (camRotateDir.x * curAngleSpd * dt) - Cam.up * (camRotateDir.y * curAngleSpd * dt);
            targetOffset = (p - curTarget.position).normalized;
        }
    }

    /// <summary>
    /// Position comes first because LookAtTarget reads it.
    /// </summary>
    private void Place()
    {
        Cam.position = curTarget!.position + curOffset * curDistance;
        Cam.rotation = LookAtTarget();
    }

    /// <summary>
    /// The camera's own up vector is the reference, which keeps a roll made by twisting; a fixed
    /// world up would undo it on the next frame.
    /// </summary>
    private Quaternion LookAtTarget() => Quaternion.LookRotation(curTarget!.position - Cam.position, Cam.up);

    private void UserInput()
    {
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            lastTouchPosition = touch.position;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    OnEvent_MouseDown();
                    break;
                case TouchPhase.Moved when canDrag:
                    OnEvent_MouseDrag(touch.deltaPosition);
                    break;
                case TouchPhase.Stationary:
                    OnEvent_MouseHold();
                    break;
                case TouchPhase.Ended when canDrag:
                    OnEvent_MouseUp();
                    break;
            }
        }
        MobileZoomInOut();
    }

    public void OnEvent_MouseDown()
    {
        touchStartTime = Time.time;
        // Dragging is allowed over the bare scene and over the HUD's own node, but not over any
        // other UI object.
        canDrag = UiUnder(lastTouchPosition) is not { } ui || ui.Name == HudNode;
        isChangeAngle = false;
        isDragged = false;
        checkAngle = 0;
    }

    // The UI object under a touch (bottom-left screen pixels), none over the bare scene.
    private static GObject? UiUnder(Vector2 position)
    {
        // Touches count y from the bottom and the hit test from the top: on a screen 1080 high, y
        // 100 becomes 980.
        var hit = GRoot.Instance.HitTestScreen(position.x, Screen.height - position.y);
        return hit is null || hit == GRoot.Instance ? null : hit;
    }

    public void OnEvent_MouseDrag(Vector2 deltaPosition)
    {
        if (deltaPosition.magnitude < 0.05f || curTarget is null) return;
        isDragged = true;
        var old = targetOffset;
        // The shift scales with distance, so a drag feels alike near and far. With sensitiveValue
        // 1, a move of one hundredth of the screen width shifts the camera by about 0.031 of its
        // distance, or 1.8 degrees.
        var p = Cam.position
            - Cam.right * (curDistance * sensitiveValue * deltaPosition.x / Screen.width) * 3.1415927f
            - Cam.up * (curDistance * sensitiveValue * deltaPosition.y / Screen.height) * 3.1415927f;
        targetOffset = (p - curTarget.position).normalized;
        // A frame that took no time has no speed: no drift from it, never a NaN.
        var dt = Time.deltaTime;
        curAngleSpd = dt > 0 ? Vector3.Angle(targetOffset, old) / dt : 0;
        if (curAngleSpd > InertiaThreshold)
        {
            origianlAngleSpd = curAngleSpd;
            // A turn of 0.5 degrees in 0.02 seconds is 25 a second, which drifts and fades to 0; 3
            // degrees in the same time is 150, which settles at 6 and keeps going until another
            // touch or a new target changes it.
            targetAngleSpd = curAngleSpd < DriftThreshold ? 0 : 6;
            camRotateDir = deltaPosition.normalized;
            slowdown_progress = 0;
        }
        else
        {
            camRotateDir = Vector2.zero;
            slowdown_progress = 1;
        }
    }

    /// <summary>
    /// A resting finger cancels the drift, so dragging, pausing and lifting leaves the view still.
    /// </summary>
    public void OnEvent_MouseHold()
    {
        camRotateDir = Vector2.zero;
        slowdown_progress = 1;
    }

    public void OnEvent_MouseUp()
    {
        // A tap needs both a short touch and no drag; the clamp afterwards runs for any permitted
        // touch, because a pinch may have left the distance outside its limits.
        if (!isDragged && Time.time - touchStartTime < TapSeconds) Tap(lastTouchPosition);
        ClampDistance();
    }

    private void ClampDistance()
    {
        if (targetDistance > maxDistacne) targetDistance = maxDistacne;
        if (targetDistance < minDistance) targetDistance = minDistance;
    }

    private void Tap(Vector2 position)
    {
        var camera = GetComponent<Camera>() ?? Camera.main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(position);
        // Starting 200 units further back lets the ray enter from outside a touch sphere that the
        // camera sits just within.
        ray = new Ray(ray.origin - 200 * ray.direction, ray.direction);
        var body = Picked(ray);
        // Another body starts a fly, the focused body opens the map if its row is EditorAble, and
        // anything else, empty space included, toggles the HUD.
        if (body is not null && body.transform != curTarget)
        {
            SetNewTargetPlanet(body, false);
            PlaySoundSFX_ClickPlanet();
            var user = LocalUserInfoHelper.Instance;
            EventLogUtils.Event("wdyz01", new Dictionary<string, string>
            {
                ["userType"] = user.GetUserType(),
                ["userID"] = user.GetUserID(),
                ["courseNumber"] = CourseProgress.CompleteCount().ToString(CultureInfo.InvariantCulture),
            });
        }
        else if (body is not null && Facade.RetrieveProxy<ConfigProxy>()?.GetConfig<Config.planet>(body.planetConfigId) is { EditorAble: true })
            Facade.RetrieveMediator<PlanetMediator>()?.OnClickMapBtn();
        else
            RequestToggleUI();
    }

    // The body a tap meant. Every body's touch sphere is six times its scale, so the star's sphere
    // holds the inner orbits: of the bodies the ray passes through, the one whose centre lies
    // nearest the ray is meant, not the sphere the ray meets first.
    private static Planet_Object? Picked(Ray ray)
    {
        Planet_Object? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(ray))
        {
            if (hit.collider?.GetComponent<Planet_Object>() is not { } body) continue;
            var toCentre = body.transform.position - ray.origin;
            // With a unit direction, the length of the cross product is the distance from the
            // centre to the ray's line: direction (0, 0, 1) and centre offset (3, 4, 50) give 5.
            var distance = Vector3.Cross(ray.direction, toCentre).magnitude;
            if (distance < bestDistance)
            {
                best = body;
                bestDistance = distance;
            }
        }
        return best;
    }

    private void RequestToggleUI()
    {
        // Toggle requests within half a second of the last accepted one are dropped.
        if (Time.time - lastToggleUITime <= ToggleSeconds) return;
        lastToggleUITime = Time.time;
        Facade.SendNotification(PlanetNotif.TogglePlanetBasicUI);
    }

    private void MobileZoomInOut()
    {
        if (Input.touchCount != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began)
        {
            isChangeAngle = false;
            checkAngle = 0;
        }
        // Subtracting the deltas gives where the fingers were a frame ago, so twist and pinch are
        // both measured from one frame to the next.
        var a0 = a.position - a.deltaPosition;
        var b0 = b.position - b.deltaPosition;
        var from = (b0 - a0).normalized;
        var to = (b.position - a.position).normalized;
        // Fingers at the same point have no direction and count as no twist; the clamp keeps
        // rounding just above 1 from turning the arc cosine into NaN.
        var angle = from == Vector2.zero || to == Vector2.zero ? 0 : MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to), -1, 1)) * Mathf.Rad2Deg;
        if (isChangeAngle)
        {
            // The sign of the 2D cross product tells the way of the twist: positive is
            // counter-clockwise on screen and lowers the camera's z angle.
            var s = from.x * to.y - from.y * to.x >= 0 ? 1 : -1;
            var e = Cam.eulerAngles;
            Cam.eulerAngles = new Vector3(e.x, e.y, e.z - angle * s);
        }
        else
        {
            // The angle has no sign here, so movement either way adds up: 12 degrees one way and 9
            // back make 21 and unlock rolling.
            checkAngle += angle;
            if (MathF.Abs(checkAngle) > TwistThreshold) isChangeAngle = true;
        }
        var width = Math.Max(1, Screen.width);
        // Spreading the fingers from 200 to 300 pixels on a screen 1000 wide, with limits 10 and
        // 100, gives -100 / 1000 * 90, so the camera comes 9 closer.
        targetDistance += ((a0 - b0).magnitude - (a.position - b.position).magnitude) / width * (maxDistacne - minDistance);
        // A pinch may overshoot the limits, here down to 8 and up to 150; ClampDistance pulls the
        // target back when the finger lifts.
        targetDistance = Mathf.Clamp(targetDistance, 0.8f * minDistance, 1.5f * maxDistacne);
        if (a.phase == TouchPhase.Ended && canDrag) ClampDistance();
    }

    /// <summary>
    /// Takes the distances from the body and moves the camera there at once or by a fly; a null or
    /// destroyed body changes nothing.
    /// </summary>
    public void SetNewTargetPlanet(Planet_Object? newTarget, bool setPositionNow)
    {
        if (newTarget is null || !newTarget) return;
        if (firstPlanetNetworkId == -1) firstPlanetNetworkId = newTarget.planetId;
        curTarget = newTarget.transform;
        targetDistance = Mathf.Max(1, newTarget.onBeTargetDistance);
        minDistance = Mathf.Max(1, newTarget.onBeTargetMinDistance);
        maxDistacne = Mathf.Max(10, newTarget.onBeTargetMaxDistance);
        var proxy = Facade.RetrieveProxy<PlanetProxy>();
        // For a star the far limit grows until the widest ring among the owned solar planets fits:
        // a RevolutionDistance of 1000 allows at least 1732.
        if (proxy?.GetPlanet(newTarget.planetId)?.planetInfo is { Category: Config.PlanetCategory.Stellar })
            foreach (var owned in proxy.GetPlanets())
                if (owned.planetInfo is { Category: Config.PlanetCategory.Planet, IsSolar: true } row)
                    maxDistacne = Mathf.Max(maxDistacne, row.RevolutionDistance * StarReach);
        curAngleSpd = 0;
        if (setPositionNow)
        {
            curDistance = targetDistance;
            curOffset = targetOffset.normalized;
            Cam.rotation = LookAtTarget();
            var e = Cam.eulerAngles;
            Cam.eulerAngles = new Vector3(e.x, e.y, 0);
            Cam.position = curTarget.position + curOffset * curDistance;
            OnEvent_ChangeTargetPlanetFinished();
        }
        else
        {
            // The start pose is measured from the new target, so at progress 0 the formula gives
            // the camera's present position and the fly begins without a jump.
            var toCamera = Cam.position - curTarget.position;
            originalOffset = toCamera.normalized;
            originalDistance = toCamera.magnitude;
            origianlRotation = Cam.rotation;
            isTargetChangeMoving = true;
            targetChangingProgress = 0;
            Facade.SendNotification(PlanetNotif.TempHidePlanetBasicUI);
            PlaySoundSFX_ChangePlanet();
        }
        // A satellite's parent is its orbit object, so the camera is carried along the orbit
        // without taking on the body's own spin; true keeps the world pose while reparenting.
        Cam.SetParent(curTarget.parent, true);
        proxy?.SetCurrentFocusPlanetId(newTarget.planetId);
    }

    // One step of a fly: progress that reaches 1, exactly or past it, ends the fly.
    private void DoProgress_ChangeTargetPlanet()
    {
        if (targetChangingProgress < 1) targetChangingProgress += Time.deltaTime;
        if (targetChangingProgress >= 1)
        {
            targetChangingProgress = 1;
            isTargetChangeMoving = false;
            OnEvent_ChangeTargetPlanetFinished();
            // The notifications just sent run other code, so the target is checked again before it
            // is used.
            if (curTarget is null || !curTarget) return;
        }
        // The end rotation is worked out anew each step, since both camera and target may have
        // moved.
        Cam.rotation = Nlerp(origianlRotation, LookAtTarget(), targetChangingProgress);
        curDistance = Mathf.Lerp(originalDistance, targetDistance, targetChangingProgress);
        curOffset = Vector3.Lerp(originalOffset, targetOffset, targetChangingProgress).normalized;
        Cam.position = curTarget!.position + curOffset * curDistance;
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        // The shorter way round; a rotation of all zeros (none yet) turns straight to the target.
        if (Quaternion.Dot(a, b) < 0) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        // Blending the components shortens the quaternion, so it is scaled back to length 1; if
        // almost nothing is left to scale, b is returned.
        var q = new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);
        var length = MathF.Sqrt(Quaternion.Dot(q, q));
        return length > 1e-6f ? new Quaternion(q.x / length, q.y / length, q.z / length, q.w / length) : b;
    }

    private void OnEvent_ChangeTargetPlanetFinished()
    {
        // A target without a Planet_Object gives configuration id 0.
        var configId = curTarget?.GetComponent<Planet_Object>()?.planetConfigId ?? 0;
        Facade.SendNotification(PlanetNotif.HandleCreateBTN_InGalaxy, configId);
        Facade.SendNotification(PlanetNotif.TempShowPlanetBasicUI);
        Facade.SendNotification(PlanetNotif.ChangeCurrentPlanet);
    }

    public void SwitchToDistacenView()
    {
        var body = Facade.RetrieveSystem<PlanetSystem>()?.GetPlanetManager().GetPlanetGO(firstPlanetNetworkId);
        if (body is null || !body) return;
        // This has to come first because it resets the distance limits read below. A fly it starts
        // reads targetDistance and targetOffset at each step, so it still ends at the far view
        // straight above the body.
        if (curTarget != body.transform) SetNewTargetPlanet(body, false);
        targetDistance = maxDistacne;
        targetOffset = new Vector3(0, 1, 0);
        Facade.SendNotification(PlanetNotif.TempHidePlanetBasicUI);
        Facade.SendNotification(PlanetNotif.HandleCreateBTN_InGalaxy, body.planetConfigId);
    }

    /// <summary>
    /// Detaches the camera in place, so an orbiting target no longer carries it; BackToNormalMode
    /// attaches it again.
    /// </summary>
    public void ChangeToRotateMode() => Cam.SetParent(null, true);

    public void BackToNormalMode()
    {
        if (curTarget is not null && curTarget) Cam.SetParent(curTarget.parent, true);
    }

    public void PlaySoundSFX_ClickPlanet() => PlanetSounds.PlayClick();

    public void PlaySoundSFX_ChangePlanet() => PlanetSounds.PlayChange();
}
