/*
 * Tells the dispatcher which component hook a queued event goes to.
 */
namespace Palmstrike.Platform.Physics;

internal enum PhysicsEventKind
{
    ContactBegin,
    ContactStay,
    ContactEnd,
    TriggerEnter,
    TriggerExit,
}
