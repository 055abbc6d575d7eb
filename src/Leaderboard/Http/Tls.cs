/*
 * Loads the server certificate while the application is being built, or gives null when none is
 * set and no address needs one. Missing files stop the start with a message naming the path,
 * before any parsing. The file's extension then chooses between PKCS#12 and PEM.
 */
using System.Security.Cryptography.X509Certificates;

namespace Brakmoor.Leaderboard.Http;

/// <summary>The certificate the service serves https:// addresses with.</summary>
internal static class Tls
{
    public static X509Certificate2? Load(LeaderboardOptions options, string urls)
    {
        // The string can hold several addresses, so one https entry among them is enough.
        var https = urls.Contains("https://", StringComparison.OrdinalIgnoreCase);
        if (options.CertificatePath is not { } path)
        {
            if (https) throw new InvalidOperationException("An https:// address needs a certificate: --cert FILE [--cert-key FILE], or the Certificate:Path setting.");
            return null;
        }
        if (!File.Exists(path)) throw new InvalidOperationException("No certificate file at " + path);
        if (options.CertificateKeyPath is { } key && !File.Exists(key)) throw new InvalidOperationException("No certificate key file at " + key);

        var ext = Path.GetExtension(path);
        if (ext.Equals(".pfx", StringComparison.OrdinalIgnoreCase) || ext.Equals(".p12", StringComparison.OrdinalIgnoreCase))
            return X509CertificateLoader.LoadPkcs12FromFile(path, options.CertificatePassword);

        // Without a key path the key is looked for in the certificate file itself. A password
        // selects the encrypted loader, which does not accept an unencrypted key.
        using var pem = options.CertificatePassword is { } pw
            ? X509Certificate2.CreateFromEncryptedPemFile(path, pw, options.CertificateKeyPath)
            : X509Certificate2.CreateFromPemFile(path, options.CertificateKeyPath);
        if (!pem.HasPrivateKey) throw new InvalidOperationException("The certificate has no private key; give it with --cert-key FILE.");
        // A key loaded from PEM is ephemeral; a PKCS#12 round trip gives one every platform's TLS can use.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
