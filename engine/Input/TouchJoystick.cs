namespace NorvexVR.Engine;

/// <summary>What a joystick axis does with its target.</summary>
public enum JoystickAxisKind
{
    /// <summary>Moves the target along the axis direction (through its character controller when it has one).</summary>
    Translate,
    /// <summary>Turns the target about the axis direction.</summary>
    Rotate,
}

/// <summary>One axis of an on-screen stick: a direction, a speed and the transform it drives.</summary>
[Serializable]
public sealed class TouchJoystickAxis
{
    public JoystickAxisKind kind = JoystickAxisKind.Translate;
    /// <summary>Direction of the axis in <see cref="relativeTo"/>'s frame (world frame without one).</summary>
    public Vector3 direction = Vector3.right;
    /// <summary>Units (or degrees) per second at full deflection.</summary>
    public float speed = 3.5f;
    public Transform? target;
    /// <summary>Frame the direction is read in; a move stays in the plane across the gravity direction.</summary>
    public Transform? relativeTo;

    /// <summary>The character controller the axis moves, when its target has an enabled one.</summary>
    public CharacterController? characterController =>
        EngineObject.IsAlive(target) ? target!.sceneObject.GetComponent<CharacterController>() : null;
}

/// <summary>
/// Stand-in for an on-screen touch stick: two axes, each driving a target; fed by code (<see cref="SetInput"/>),
/// which the desktop maps keys and mouse onto. Every frame with a deflection it moves or turns the targets and
/// reports the step as a direct action; when the deflection returns to zero it raises <see cref="onMoveEnd"/>.
/// </summary>
public class TouchJoystick : Behaviour
{
    /// <summary>Direct-action codes reported to <see cref="onAction"/>.</summary>
    public const int ActionRotate = 0, ActionRotateLocal = 1, ActionTranslate = 2, ActionTranslateLocal = 3, ActionMoveEnd = -1;

    public TouchJoystickAxis axisX = new() { direction = Vector3.right };
    public TouchJoystickAxis axisY = new() { direction = Vector3.forward };
    /// <summary>Gravity the moves keep across (taken from a jump button when one is set).</summary>
    public TouchJumpButton? jumpButton;
    /// <summary>Filters a move before it is applied (wall sliding).</summary>
    public Func<Vector3, Vector3>? moveFilter;
    /// <summary>Each step: the action code and the move (world units) or turn (degrees about x and y).</summary>
    public event Action<int, Vector3>? onAction;
    public event Action? onMoveEnd;

    /// <summary>Thumb offset from the stick's centre, in canvas units.</summary>
    public Vector2 thumbPosition;
    /// <summary>A touch holds the stick: the desktop mapping leaves its input alone.</summary>
    public bool touching;
    public bool dragging;

    Vector2 input;
    bool moving;

    /// <summary>Deflection in -1..1 on each axis; values outside are clamped.</summary>
    public Vector2 Input => input;

    public bool IsDragging => input.sqrMagnitude > 0f;

    public void SetInput(Vector2 value) => input = new Vector2(Mathf.Clamp(value.x, -1f, 1f), Mathf.Clamp(value.y, -1f, 1f));

    /// <summary>Ends a move now: <see cref="onMoveEnd"/> is raised once, here instead of at the next step.</summary>
    public void EndMove()
    {
        if (!moving) return;
        moving = false;
        onAction?.Invoke(ActionMoveEnd, Vector3.zero);
        onMoveEnd?.Invoke();
    }

    /// <summary>One step of <paramref name="dt"/> seconds; run every frame, callable from tests.</summary>
    public void Step(float dt)
    {
        if (input.sqrMagnitude <= 0f)
        {
            if (moving)
            {
                moving = false;
                onAction?.Invoke(ActionMoveEnd, Vector3.zero);
                onMoveEnd?.Invoke();
            }
            return;
        }
        moving = true;
        if (axisX.kind == JoystickAxisKind.Rotate || axisY.kind == JoystickAxisKind.Rotate)
        {
            // A turning stick: y deflection pitches (about x), x deflection yaws (about y).
            var turn = new Vector3(-input.y * axisY.speed * dt, input.x * axisX.speed * dt, 0f);
            Turn(axisX, turn.y);
            Turn(axisY, turn.x);
            onAction?.Invoke(ActionRotate, turn);
            return;
        }
        Vector3 move = AxisVector(axisX) * (input.x * axisX.speed * dt) + AxisVector(axisY) * (input.y * axisY.speed * dt);
        if (moveFilter is not null) move = moveFilter(move);
        Transform? target = EngineObject.IsAlive(axisX.target) ? axisX.target : axisY.target;
        if (EngineObject.IsAlive(target))
        {
            var controller = target!.sceneObject.GetComponent<CharacterController>();
            // A disabled controller holds the target in place (a move limit).
            if (controller is null) target.position += move;
            else if (controller.enabled) controller.Move(move);
        }
        onAction?.Invoke(ActionTranslate, move);
    }

    Vector3 AxisVector(TouchJoystickAxis axis)
    {
        Vector3 d = EngineObject.IsAlive(axis.relativeTo) ? axis.relativeTo!.TransformDirection(axis.direction) : axis.direction;
        Vector3 down = jumpButton is not null ? jumpButton.gravityDirection : Vector3.down;
        if (down.sqrMagnitude > 1e-10f)
        {
            down = down.normalized;
            d -= down * Vector3.Dot(d, down);
        }
        return d.sqrMagnitude > 1e-10f ? d.normalized : Vector3.zero;
    }

    static void Turn(TouchJoystickAxis axis, float degrees)
    {
        if (axis.kind == JoystickAxisKind.Rotate && EngineObject.IsAlive(axis.target) && degrees != 0f)
            axis.target!.Rotate(axis.direction, degrees, Space.Self);
    }

    protected override void Update() => Step(Time.deltaTime);
}

/// <summary>
/// Stand-in for the on-screen jump button: pulls its target's character controller along the gravity
/// direction every fixed step and, when pressed on the ground, gives it a jump speed against gravity.
/// In free-walk mode (gravity not straight down) the pull stays on but steps along world up are off.
/// </summary>
public class TouchJumpButton : Behaviour
{
    public Transform? target;
    /// <summary>Jump speed, units per second.</summary>
    public float axisSpeed = 4f;
    /// <summary>Fall acceleration, units per second squared.</summary>
    public float gravity = 9.8f;
    /// <summary>The down direction the target falls along.</summary>
    public Vector3 gravityDirection = Vector3.down;
    public bool freeWalkMode;

    float fallSpeed;
    bool jumpWanted;

    /// <summary>The speed along <see cref="gravityDirection"/> right now.</summary>
    public float FallSpeed => fallSpeed;

    public void Jump() => jumpWanted = true;

    public CharacterController? characterController =>
        EngineObject.IsAlive(target) ? target!.sceneObject.GetComponent<CharacterController>() : null;

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var controller = characterController;
        if (controller is null || !controller.enabled)
        {
            jumpWanted = false;
            fallSpeed = 0f;
            return;
        }
        Vector3 down = gravityDirection.sqrMagnitude > 1e-10f ? gravityDirection.normalized : Vector3.down;
        bool grounded = controller.isGrounded || (controller.collisionFlags & CollisionFlags.Below) != 0;
        if (jumpWanted && grounded) fallSpeed = -axisSpeed;
        jumpWanted = false;
        fallSpeed += gravity * dt;
        var flags = controller.Move(down * (fallSpeed * dt));
        // Landed (or hit the ceiling while rising): the speed along gravity stops.
        bool blockedAlong = !freeWalkMode
            ? (fallSpeed > 0f ? (flags & CollisionFlags.Below) != 0 : (flags & CollisionFlags.Above) != 0)
            : (flags & CollisionFlags.Sides) != 0 || (flags & (CollisionFlags.Below | CollisionFlags.Above)) != 0;
        if (blockedAlong) fallSpeed = 0f;
    }

    protected override void FixedUpdate() => Step(Time.deltaTime);
}
