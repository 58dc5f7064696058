using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;

namespace Vantora.Common.Util;

/// <summary>
/// Flies its object (a camera) with the keyboard and the mouse: WASD or the arrows move, Q and E
/// move along the camera's up, R/F or Page Up/Down along the world's up, the wheel moves forward
/// and back, and holding the right button looks around. Shift makes everything fast. Main thread.
/// </summary>
public class FreeCam : Component
{
    /// <summary>Units per second, normally and with shift held.</summary>
    public float MovementSpeed = 10f;

    /// <summary>Units per second with shift held.</summary>
    public float FastMovementSpeed = 100f;

    /// <summary>Degrees turned per unit of mouse movement.</summary>
    public float FreeLookSensitivity = 3f;

    /// <summary>Units moved per unit of wheel movement, normally and with shift held.</summary>
    public float ZoomSensitivity = 10f;

    /// <summary>Units moved per unit of wheel movement with shift held.</summary>
    public float FastZoomSensitivity = 50f;

    private bool looking;
    private float yaw;
    private float pitch;

    /// <summary>Whether the right button holds the view (cursor hidden and locked).</summary>
    public bool isLooking => looking;

    /// <summary>Starts turning the camera with the mouse and hides the cursor. Main thread.</summary>
    public void StartLooking()
    {
        looking = true;
        Cursor.visible = false;
        Cursor.lockState = CursorLockMode.Locked;
    }

    /// <summary>Stops turning the camera with the mouse and shows the cursor. Main thread.</summary>
    public void StopLooking()
    {
        looking = false;
        Cursor.visible = true;
        Cursor.lockState = CursorLockMode.None;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // Turning is kept as yaw and pitch, taken from the way the camera faces at start.
        var forward = transform.forward;
        pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        yaw = MathF.Atan2(-forward.X, -forward.Z);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var fast = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var distance = (fast ? FastMovementSpeed : MovementSpeed) * Time.deltaTime;
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow))
        {
            move -= transform.right;
        }

        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow))
        {
            move += transform.right;
        }

        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow))
        {
            move += transform.forward;
        }

        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow))
        {
            move -= transform.forward;
        }

        if (Input.GetKey(KeyCode.Q))
        {
            move += transform.up;
        }

        if (Input.GetKey(KeyCode.E))
        {
            move -= transform.up;
        }

        if (Input.GetKey(KeyCode.R) || Input.GetKey(KeyCode.PageUp))
        {
            move += Vector3.UnitY;
        }

        if (Input.GetKey(KeyCode.F) || Input.GetKey(KeyCode.PageDown))
        {
            move -= Vector3.UnitY;
        }

        transform.position += move * distance;

        if (looking)
        {
            // Moving the mouse right turns right (about the vertical axis); moving it up tilts up.
            var degrees = MathF.PI / 180f;
            yaw -= Input.GetAxis("Mouse X") * FreeLookSensitivity * degrees;
            pitch += Input.GetAxis("Mouse Y") * FreeLookSensitivity * degrees;
            transform.localRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        }

        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (MathF.Abs(wheel) > 0.0001f)
        {
            transform.position += transform.forward * wheel * (fast ? FastZoomSensitivity : ZoomSensitivity);
        }

        if (Input.GetKeyDown(KeyCode.Mouse1))
        {
            StartLooking();
        }
        else if (Input.GetKeyUp(KeyCode.Mouse1))
        {
            StopLooking();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (looking)
        {
            StopLooking();
        }
    }
}
