/*
 * Touch states InputSystem derives by comparing consecutive frames.
 */
namespace Platform.Input;

/// <summary>
/// After Ended or Canceled, the finger id starts afresh.
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
