/*
 * Checks the cache's folder paths and default settings, and the certificate check used for web
 * requests. The cache settings are static, so Dispose restores them after each test.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Tests.Core;

public class CacheSettingsTests : CoreStateTest
{
    public override void Dispose()
    {
        // The folder test replaces this delegate; left in place, it would change the paths that
        // later tests see.
        LocalFileCache.InstanceNumber = LocalFileCache.PublishedInstanceNumber;
        LocalFileCache.ResetSettings();
        base.Dispose();
    }

    [Theory]
    [InlineData(null, "/sysCache/", "/FileCache/")]
    [InlineData(2, "/2/sysCache/", "/2/FileCache/")]
    public void Cache_folders_follow_the_instance_number_and_only_the_file_folders_follow_the_cache_root(int? instance, string sys, string files)
    {
        LocalFileCache.InstanceNumber = () => instance;
        // Moves only the file folders: instance 2 gives /cache-root/2/FileCache/, while the system
        // folder stays under persistentDataPath.
        LocalFileCache.CacheFilePathRoot = "/cache-root";
        Assert.Equal(Application.persistentDataPath + sys, LocalFileCache.sysDirectory);
        Assert.Equal("/cache-root" + files, LocalFileCache.RootDirectory);
        Assert.Equal((8, 10, 120, true), (LocalFileCache.TxtTimeOutSetting, LocalFileCache.ImgTimeOutSetting, LocalFileCache.FileTimeOutSetting, LocalFileCache.DeleteOldFile));
    }

    [Fact]
    public void An_untrusted_or_unreadable_certificate_is_not_valid()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=self-signed.test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from yesterday until tomorrow, so the dates cannot cause the refusal; the
        // certificate merely has no trusted issuer.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var check = new WebRequestPassCertificate();
        Assert.False(check.ValidateCertificate(cert.Export(X509ContentType.Cert)));
        // Bytes that do not parse as a certificate, or no bytes, must give false and not an
        // exception.
        Assert.False(check.ValidateCertificate([1, 2, 3]));
        Assert.False(check.ValidateCertificate([]));
    }
}
