/*
 * Checks that settings load from a chosen file, that relative paths resolve against that file's
 * folder, and that two environment variables win over the file's key settings. The same file is
 * loaded twice, before and after the variables are set, so the difference can only come from them.
 */
using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Hosting;

/// <summary>
/// Matched to the test class by name. Environment variables are shared by the whole process, so a
/// test running in parallel could load the changed keys.
/// </summary>
[CollectionDefinition(nameof(EnvironmentOverrideTests), DisableParallelization = true)]
public class EnvironmentCollection;

/// <summary>Changes process environment variables, so it runs apart from every other test.</summary>
[Collection(nameof(EnvironmentOverrideTests))]
public class EnvironmentOverrideTests
{
    [Fact]
    public void Environment_variables_override_the_key_settings_and_relative_paths_follow_the_settings_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mediation-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string settings = Path.Combine(folder, "custom.json");
        File.WriteAllText(settings, "{ \"port\": 6001, \"signingKey\": \"fileKey\", \"keyId\": \"fid\", \"appsFile\": \"mine/apps.json\", \"databaseFile\": \"s.db\" }");
        try
        {
            MediationServerOptions fromFile = MediationServerOptions.Load(settings);
            // Holds only if neither variable is set before the test starts.
            Assert.Equal((6001, "fileKey", "fid"), (fromFile.Port, fromFile.SigningKey, fromFile.KeyId));
            Assert.Equal(Path.Combine(folder, "mine", "apps.json"), fromFile.AppsFile);
            Assert.Equal(Path.Combine(folder, "s.db"), fromFile.DatabaseFile);

            Environment.SetEnvironmentVariable(MediationServerOptions.SigningKeyVariable, "envKey");
            Environment.SetEnvironmentVariable(MediationServerOptions.KeyIdVariable, "eid");
            MediationServerOptions overridden = MediationServerOptions.Load(settings);
            Assert.Equal(("envKey", "eid"), (overridden.SigningKey, overridden.KeyId));
        }
        finally
        {
            // Null deletes the variable, even when an assertion above failed.
            Environment.SetEnvironmentVariable(MediationServerOptions.SigningKeyVariable, null);
            Environment.SetEnvironmentVariable(MediationServerOptions.KeyIdVariable, null);
            Directory.Delete(folder, recursive: true);
        }
    }
}
