; The Windows installer: installs for the current user only (no administrator rights), adds a Start-menu shortcut and,
; when chosen, a desktop shortcut, and registers an uninstaller that removes the program's files and shortcuts and
; leaves the child's data (%LOCALAPPDATA%\murvellon) where it is.
;
; build/package.sh defines VERSION, SOURCE (the published win-x64 folder), ICON, FILES and UNFILES (the generated
; lists of files to install and to remove) and OUTFILE.

; A 64-bit installer for a 64-bit game: it runs wherever the game does, and under a 64-bit-only Wine.
Target amd64-unicode
ManifestDPIAware true
SetCompressor /SOLID lzma
RequestExecutionLevel user

!include "MUI2.nsh"

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Murvellon"

Name "Murvellon"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Murvellon"
InstallDirRegKey HKCU "Software\Murvellon" "InstallDir"
BrandingText "Murvellon ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "Murvellon"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileDescription" "Murvellon ${VERSION} setup"
VIAddVersionKey /LANG=0 "LegalCopyright" "The Murvellon maintainers"

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_COMPONENTSPAGE_NODESC
!define MUI_FINISHPAGE_RUN "$INSTDIR\Murvellon.exe"

!insertmacro MUI_PAGE_COMPONENTS
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "Polish"

LangString DesktopShortcut ${LANG_ENGLISH} "Desktop shortcut"
LangString DesktopShortcut ${LANG_POLISH} "Skrót na pulpicie"

Section "Murvellon" SectionGame
  SectionIn RO
  SetShellVarContext current
  SetOutPath "$INSTDIR"
  !include "${FILES}"
  WriteUninstaller "$INSTDIR\Uninstall.exe"
  CreateShortcut "$SMPROGRAMS\Murvellon.lnk" "$INSTDIR\Murvellon.exe"
  WriteRegStr HKCU "Software\Murvellon" "InstallDir" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Murvellon"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Murvellon.exe"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "The Murvellon maintainers"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
SectionEnd

Section "$(DesktopShortcut)" SectionDesktop
  SetShellVarContext current
  CreateShortcut "$DESKTOP\Murvellon.lnk" "$INSTDIR\Murvellon.exe"
SectionEnd

; Removes exactly the files this version installed (never the whole folder, which a parent may have chosen to be
; one holding other things), the shortcuts and the registry entries. The child's data folder is not touched.
Section "Uninstall"
  SetShellVarContext current
  !include "${UNFILES}"
  Delete "$INSTDIR\Uninstall.exe"
  RMDir "$INSTDIR"
  Delete "$SMPROGRAMS\Murvellon.lnk"
  Delete "$DESKTOP\Murvellon.lnk"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  DeleteRegKey HKCU "Software\Murvellon"
SectionEnd
