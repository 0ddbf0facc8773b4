using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace NorvexVR.Net;

/// <summary>The certificate check given to HTTP requests made outside <see cref="WebRequest"/>: the normal chain check.</summary>
public class WebRequestPassCertificate
{
    internal static readonly WebRequestPassCertificate Shared = new();

    /// <summary>True when the certificate chains to a trusted root and is valid now.</summary>
    public virtual bool ValidateCertificate(byte[] certificateData)
    {
        if (certificateData is null || certificateData.Length == 0) return false;
        try
        {
            using var cert = X509CertificateLoader.LoadCertificate(certificateData);
            using var chain = new X509Chain();
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return chain.Build(cert);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    /// <summary>The handler callback: accepts exactly what the platform's own check accepts, host name included.</summary>
    internal static bool Check(HttpRequestMessage _, X509Certificate2? __, X509Chain? ___, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None;
}
