/*
 * Outcome of an operation, where the default value None means neither success nor failure.
 */
namespace Wumblet.App.Content.Addressables
{
    public enum AsyncOperationStatus { None, Succeeded, Failed }
}
