/*
 * Creates or loads the ECDSA key that signs the catalog. Both ways return an open key that the
 * caller owns and disposes, and both report an unusable path or file as a BuildException.
 */
using System.Security.Cryptography;
using Engine.Content.Catalogs;

namespace ContentBuilder;

/// <summary>The catalog signing key: a PKCS#8 PEM file, with its public half written beside it as <c>.pub</c>.</summary>
public static class SigningKey
{
    public static ECDsa Create(string path)
    {
        // Replacing a key would leave clients that hold the old public half unable to verify new
        // catalogs.
        if (File.Exists(path))
        {
            throw new BuildException($"The key file {path} already exists; not replacing it (drop --new-key to use it).");
        }

        var key = CatalogSignature.CreateKey();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows())
        {
            // Leaves read and write to the owner alone (mode 600). The call is not supported on
            // Windows, hence the check around it.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.WriteAllText(PublicPathOf(path), key.ExportSubjectPublicKeyInfoPem());
        return key;
    }

    public static ECDsa Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new BuildException($"The key file {path} does not exist; pass --new-key to create one.");
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            // The key is not returned on a failure, so it is disposed here before throwing.
            key.Dispose();
            throw new BuildException($"The key file {path} holds no ECDSA private key: {e.Message}");
        }

        // A P-384 key, for example, imports without error and is only stopped here.
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new BuildException($"The key in {path} is not a P-256 key.");
        }

        return key;
    }

    public static string PublicPathOf(string path) => path + ".pub";
}
