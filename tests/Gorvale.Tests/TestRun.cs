// The run's temporary folder is removed when the run ends.
[assembly: TestFramework("Gorvale.Tests.Shared.RunFolderFramework", "Gorvale.Tests")]
