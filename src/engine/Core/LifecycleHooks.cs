namespace Quellmarch.Engine.Core;

/// <summary>Which lifecycle methods a behaviour type overrides; only those are ever called.</summary>
[Flags]
public enum LifecycleHooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter2D = 1 << 8,
    OnTriggerStay2D = 1 << 9,
    OnTriggerExit2D = 1 << 10,
    OnCollisionEnter2D = 1 << 11,
    OnCollisionStay2D = 1 << 12,
    OnCollisionExit2D = 1 << 13,
}
