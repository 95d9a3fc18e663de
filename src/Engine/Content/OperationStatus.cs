/*
 * States of an operation; Running is zero and so the default value.
 */
namespace Engine.Content;

public enum OperationStatus
{
    Running,
    Succeeded,
    Failed,
}
