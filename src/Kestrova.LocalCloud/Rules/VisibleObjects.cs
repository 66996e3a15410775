using System.Security.Cryptography;
using System.Text;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Storage;

namespace Kestrova.LocalCloud.Rules;

/// <summary>
/// The objects as the storage endpoints reach them: every read and write names its caller (or, for a
/// download URL, its token) and is held to the storage rules here, so an endpoint answers only what the
/// rules allowed and never words a refusal of its own.
/// </summary>
internal sealed class VisibleObjects(ObjectStore objects, DocumentStore documents)
{
    private static ApiException NoWrite() => ApiException.PermissionDenied("Permission denied. No WRITE permission.");

    /// <summary>The object's metadata; refused when the caller may not read it, 404 when there is none.</summary>
    public StoredObject Get(Caller caller, string bucket, string name)
    {
        if (!documents.Read(r => StorageRules.CanRead(caller, name, r))) throw ApiException.PermissionDenied("Permission denied. No READ permission.");
        return objects.Get(bucket, name) ?? throw ApiException.NotFound($"Object \"{name}\" does not exist.");
    }

    /// <summary>The object a download URL names: its token is its own credential, compared in constant time.</summary>
    public StoredObject GetWithToken(string bucket, string name, string token)
    {
        var o = objects.Get(bucket, name);
        if (o is null || !o.Tokens.Any(t => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(t), Encoding.UTF8.GetBytes(token))))
            throw ApiException.PermissionDenied("Permission denied. The download token is wrong.");
        return o;
    }

    /// <summary>The objects after <paramref name="after"/> under the prefix that the caller may read, in name order.</summary>
    public IEnumerable<StoredObject> List(Caller caller, string bucket, string prefix, string after, int max) =>
        documents.Read(r => objects.List(bucket, prefix, after, max).Where(o => StorageRules.CanRead(caller, o.Name, r)).ToList());

    /// <summary>Refuses the caller an upload, metadata update or delete of the name: asked before the bytes of an upload are read.</summary>
    public void CheckWrite(Caller caller, string name)
    {
        if (!documents.Read(r => StorageRules.CanWrite(caller, name, r))) throw NoWrite();
    }

    /// <summary>Stores the uploaded bytes under the name once the caller may write it and the bytes are what the name may hold.</summary>
    public Task<StoredObject> PutAsync(Caller caller, string bucket, UploadRequest request, StagedBlob blob)
    {
        CheckWrite(caller, request.Name);
        if (!StorageRules.AllowsContent(request.Name, request.ContentType, blob.Head))
            throw ApiException.PermissionDenied("Permission denied. A photo must be a PNG or JPEG image with that content type.");
        return objects.PutAsync(bucket, request, blob);
    }

    /// <summary>Changes the object's metadata by <paramref name="change"/>; null when there is no such object.</summary>
    public Task<StoredObject?> UpdateMetadataAsync(Caller caller, string bucket, string name, Func<StoredObject, StoredObject> change)
    {
        CheckWrite(caller, name);
        return objects.UpdateMetadataAsync(bucket, name, old =>
        {
            var next = change(old);
            return StorageRules.AllowsType(name, next.ContentType) ? next
                : throw ApiException.PermissionDenied("Permission denied. A photo's content type is image/png or image/jpeg.");
        });
    }

    /// <summary>Deletes the object; false when there is none.</summary>
    public Task<bool> DeleteAsync(Caller caller, string bucket, string name)
    {
        CheckWrite(caller, name);
        return objects.DeleteAsync(bucket, name);
    }
}
